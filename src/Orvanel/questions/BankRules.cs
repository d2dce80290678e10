using System.Globalization;

namespace Orvanel;

/// <summary>The least a question bank must hold to ship: its size, its spread over difficulties and subjects.</summary>
public sealed record BankRules(string Name, int Total, int[] PerDifficulty, int Subjects, int LargestShare)
{
    /// <summary>What every bank is to hold.</summary>
    public static readonly BankRules Grown = new("grown", 1500, [300, 400, 300, 200, 150], 14, 8);

    /// <summary>What a bank not yet grown still has to hold.</summary>
    public static readonly BankRules Earlier = new("earlier", 600, [60, 60, 60, 60, 60], 10, 4);

    public const string StatusFileName = "status.txt";

    public static BankRules? Named(string name) =>
        name == Grown.Name ? Grown : name == Earlier.Name ? Earlier : null;

    /// <summary>
    /// content/questions/status.txt: one "code status" pair a line, the status "grown" or "earlier"; a bank
    /// not named there is held to <see cref="Grown"/>. Faulty lines are reported and skipped.
    /// </summary>
    public static Dictionary<string, BankRules> LoadStatus(string path, List<BankFault> faults)
    {
        var status = new Dictionary<string, BankRules>(StringComparer.Ordinal);
        if (!File.Exists(path)) return status;
        var shown = Path.GetFileName(path);
        var lines = File.ReadAllLines(path);
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var rules = f.Length == 2 ? Named(f[1]) : null;
            if (rules == null || Array.IndexOf(Idioma.AllCodes, f[0]) < 0)
                faults.Add(new BankFault(shown, n + 1, $"\"{line}\" is not a language code and {Grown.Name} or {Earlier.Name}"));
            else if (!status.TryAdd(f[0], rules))
                faults.Add(new BankFault(shown, n + 1, $"{f[0]} is named twice"));
        }
        return status;
    }

    /// <summary>What the bank lacks under these rules; empty when it may ship.</summary>
    public List<string> Problems(IReadOnlyCollection<BankQuestion> questions)
    {
        var problems = new List<string>();
        int total = questions.Count;
        if (total < Total) problems.Add($"{total} questions, at least {N(Total)} needed");
        for (int d = 1; d <= 5; d++)
        {
            int c = questions.Count(q => q.Dificultat == d);
            if (c < PerDifficulty[d - 1]) problems.Add($"{c} questions at difficulty {d}, at least {N(PerDifficulty[d - 1])} needed");
        }
        var bySubject = questions.GroupBy(q => q.Tema).ToList();
        if (bySubject.Count < Subjects) problems.Add($"{bySubject.Count} subjects, at least {Subjects} needed");
        var share = LargestShare == 4 ? "a quarter" : LargestShare == 8 ? "an eighth" : "1/" + LargestShare.ToString(CultureInfo.InvariantCulture);
        foreach (var g in bySubject.OrderBy(g => g.Key, StringComparer.Ordinal))
            if (g.Count() * LargestShare > total) problems.Add($"subject {g.Key} holds {g.Count()} of {total} questions, more than {share}");
        return problems;
    }

    static string N(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Questions whose text holds their own right answer as a whole word (ignoring case and accents):
    /// not always a fault, but an editor should look at each.
    /// </summary>
    public static List<BankFault> Warnings(QuestionSource source)
    {
        var warnings = new List<BankFault>();
        foreach (var e in source.Entries)
            if (ContainsWord(e.Question.Pregunta, e.Question.Solucio))
                warnings.Add(new BankFault(source.File, e.Line, $"warning: the question holds its right answer \"{e.Question.Solucio}\""));
        return warnings;
    }

    internal static bool ContainsWord(string text, string word)
    {
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        // Thai is written without spaces between words, so there are no word edges to look for, and its
        // tone marks tell words apart rather than being accents.
        bool spaced = !word.Any(c => c is >= '\u0E00' and <= '\u0E7F');
        var options = spaced ? CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace : CompareOptions.IgnoreCase;
        for (int from = 0; from <= text.Length - 1;)
        {
            int at = compare.IndexOf(text.AsSpan(from), word, options, out int length);
            if (at < 0) return false;
            at += from;
            bool before = at == 0 || !char.IsLetterOrDigit(text[at - 1]);
            bool after = at + length >= text.Length || !char.IsLetterOrDigit(text[at + length]);
            if (!spaced || (before && after)) return true;
            from = at + 1;
        }
        return false;
    }
}
