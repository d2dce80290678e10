/*
 * Reads an editor's question text and sorts its lines into usable questions and faults. Load
 * passes the file's text to Parse, which skips blank and comment lines, has ParseLine check each
 * remaining line by itself, and then checks for questions repeated across lines. A faulty line
 * does not stop the parse, so one run reports a fault for each bad line, and Entries may hold rows
 * even when IsValid is false. ShippingProblems judges a whole set of questions against BankRules.
 */
using System.Globalization;

namespace Orvanel;

/// <summary>One question as written by its editor, in plain text.</summary>
public sealed record BankQuestion(int Dificultat, string Tema, string Pregunta, string Solucio,
    string Resposta1, string Resposta2, string Resposta3);

public sealed record BankEntry(int Line, BankQuestion Question);

public sealed record BankFault(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// A question source file (content/questions/xx.txt): one question per line, seven TAB-separated fields
/// (difficulty, subject, question, right answer, three wrong answers); empty lines and lines starting
/// with # are ignored.
/// </summary>
public sealed class QuestionSource
{
    /// <summary>
    /// Matched exactly, including case: "Science" is an unknown subject.
    /// </summary>
    public static readonly string[] Subjects =
        ["geography", "history", "science", "space", "nature", "body", "food", "technology", "art", "literature", "music", "sport",
         "film", "mythology", "language", "everyday"];

    /// <summary>
    /// In the order of the columns, because ParseLine uses a field's index to name it in a fault.
    /// </summary>
    static readonly string[] fieldNames = ["difficulty", "subject", "question", "right answer", "wrong answer 1", "wrong answer 2", "wrong answer 3"];

    QuestionSource(string file, List<BankEntry> entries, List<BankFault> faults)
    {
        File = file;
        Entries = entries;
        Faults = faults;
    }

    public string File { get; }
    /// <summary>The rows without faults, in source order.</summary>
    public IReadOnlyList<BankEntry> Entries { get; }
    public IReadOnlyList<BankFault> Faults { get; }
    public bool IsValid => Faults.Count == 0;
    public IEnumerable<BankQuestion> Questions => Entries.Select(e => e.Question);

    public static QuestionSource Load(string path, string? shownName = null) =>
        Parse(System.IO.File.ReadAllText(path), shownName ?? path);

    public static QuestionSource Parse(string text, string file)
    {
        var entries = new List<BankEntry>();
        var faults = new List<BankFault>();
        var questionLines = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // A leading byte order mark would otherwise stick to the first line, hiding a # there or
        // spoiling its difficulty.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Splitting on \n leaves the \r of Windows line endings behind.
            var line = lines[n].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            int lineNo = n + 1;
            var fault = ParseLine(line, out var q);
            // ParseLine sets q whenever it returns no fault. The lookup ignores case, so two
            // questions differing only in capitals count as the same.
            if (fault == null && questionLines.TryGetValue(q!.Pregunta, out var first))
                fault = $"the same question as line {first}";
            if (fault != null)
            {
                faults.Add(new BankFault(file, lineNo, fault));
                continue;
            }
            // Reached only by accepted lines, so a third copy is still reported against the first
            // one.
            questionLines[q!.Pregunta] = lineNo;
            entries.Add(new BankEntry(lineNo, q));
        }
        // Without this a file of only comments would have no faults and pass as valid.
        if (entries.Count == 0 && faults.Count == 0) faults.Add(new BankFault(file, 0, "no questions"));
        return new QuestionSource(file, entries, faults);
    }

    static string? ParseLine(string line, out BankQuestion? question)
    {
        question = null;
        var f = line.Split('\t');
        if (f.Length < 7) return $"{f.Length} fields where 7 are expected (a field is missing)";
        if (f.Length > 7) return $"{f.Length} fields where 7 are expected (a TAB inside a text?)";
        for (int i = 0; i < 7; i++)
        {
            // The trimmed text is written back, so the later comparisons and the stored question
            // are free of outer spaces.
            f[i] = f[i].Trim();
            if (f[i].Length == 0) return $"the {fieldNames[i]} is empty";
            // QuerysBDD skips any row with ';' in a text, so such a question could never be shown.
            if (f[i].Contains(';')) return $"';' in the {fieldNames[i]}";
        }
        // NumberStyles.None accepts digits only, so "+3" and "3.0" are refused like 0 and 6.
        if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var d) || d < 1 || d > 5)
            return $"difficulty \"{f[0]}\" is not 1 to 5";
        if (Array.IndexOf(Subjects, f[1]) < 0)
            return $"unknown subject \"{f[1]}\"";
        // Compares each pair among fields 3 to 6 once, ignoring case. Field 3 is the right answer,
        // so i == 3 means a wrong answer repeats it; otherwise two wrong answers match.
        for (int i = 3; i < 7; i++)
            for (int j = i + 1; j < 7; j++)
                if (string.Equals(f[i], f[j], StringComparison.OrdinalIgnoreCase))
                    return i == 3
                        ? $"the right answer is also {fieldNames[j]} (\"{f[j]}\")"
                        : $"{fieldNames[i]} and {fieldNames[j]} are the same (\"{f[j]}\")";
        question = new BankQuestion(d, f[1], f[2], f[3], f[4], f[5], f[6]);
        return null;
    }

    /// <summary>What a bank must hold before it ships, under the full rules; empty when it is good enough.</summary>
    public static List<string> ShippingProblems(IReadOnlyCollection<BankQuestion> questions, BankRules? rules = null) =>
        (rules ?? BankRules.Grown).Problems(questions);
}
