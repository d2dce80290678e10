/*
 * Runs straight through: read the options, find the repository root, choose the language codes,
 * load their sources, then either check them or write the zips. Any faulty row in any chosen
 * source stops the run before both of those last steps. The exit code is 0 for success, 1 when the
 * question sources are absent, faulty or fail the check, and 2 for bad options or a missing source
 * folder.
 */
using Orvanel;

// Builds the packaged question banks (assets/questions/XX.zip) from content/questions/xx.txt.
//   dotnet run --project tools/Orvanel.BankBuilder -- [--check [--strict]] [--only en,fr] [--out DIR] [--src DIR]

bool check = false, strict = false;
string? only = null, outDir = null, srcDir = null;
for (int i = 0; i < args.Length; i++)
{
    // Advances i onto the value, so the loop does not then read it as an option. When nothing
    // follows, i stays put and the message names the option itself.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--check": check = true; break;
            case "--strict": strict = true; break;
            case "--only": only = Value(); break;
            case "--out": outDir = Value(); break;
            case "--src": srcDir = Value(); break;
            case "-h" or "--help": return Usage(Console.Out, 0);
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return Usage(Console.Error, 2);
    }
}

// The defaults hang off the repository root, so the tool works from any subfolder. Paths given
// with --src or --out are used as typed, relative to the current folder.
var root = FindRepoRoot(Directory.GetCurrentDirectory());
srcDir ??= Path.Combine(root, "content", "questions");
outDir ??= Path.Combine(root, "assets", "questions");
var config = Path.Combine(root, "assets", GameConfig.RelativePath);
if (File.Exists(config)) GameConfig.Load(Path.Combine(root, "assets"));

// Ordinal sorting keeps the order of work and of the report the same whatever the machine's
// culture.
var codes = Idioma.AllCodes.OrderBy(c => c, StringComparer.Ordinal).ToList();
if (only != null)
{
    // "EN, fr," becomes en and fr. A bare "," leaves no codes at all, so the run ends at the check
    // for empty sources with exit code 1.
    var wanted = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(c => c.ToLowerInvariant()).ToList();
    var unknown = wanted.Where(c => !codes.Contains(c)).ToList();
    if (unknown.Count > 0)
    {
        Console.Error.WriteLine($"--only: {string.Join(", ", unknown)} is not a language code ({string.Join(", ", codes)})");
        return 2;
    }
    // Filtering the sorted list, instead of using the typed one, keeps its order and drops
    // repeats: "fr,en,en" gives en, then fr.
    codes = codes.Where(wanted.Contains).ToList();
}
if (!Directory.Exists(srcDir))
{
    Console.Error.WriteLine($"No source folder {srcDir}");
    return 2;
}
// A misnamed source is merely reported, so a typing slip in a file name shows up without stopping
// the run.
foreach (var f in Directory.EnumerateFiles(srcDir, "*.txt").Order(StringComparer.Ordinal))
    if (!Idioma.AllCodes.Contains(Path.GetFileNameWithoutExtension(f)) && Path.GetFileName(f) != BankRules.StatusFileName)
        Console.WriteLine($"ignored: {Rel(f)} (not named after a language code)");

var sources = new List<(string Code, QuestionSource Source)>();
foreach (var code in codes)
{
    var path = Path.Combine(srcDir, code + ".txt");
    // A language without a source is skipped, with a message only when --only asked for it. The
    // run fails only if no source at all was found.
    if (!File.Exists(path))
    {
        if (only != null) Console.Error.WriteLine($"missing: {Rel(path)}");
        continue;
    }
    sources.Add((code, QuestionSource.Load(path, Rel(path))));
}
if (sources.Count == 0)
{
    Console.Error.WriteLine($"No question source to read in {Rel(srcDir)}.");
    return 1;
}

// Faults are gathered from all sources first, so one run lists them all. One bad row holds back
// every language, not just its own.
var faults = sources.SelectMany(s => s.Source.Faults).ToList();
foreach (var f in faults) Console.Error.WriteLine(f);
if (faults.Count > 0)
{
    Console.Error.WriteLine($"{faults.Count} faulty rows; nothing was {(check ? "checked further" : "built")}.");
    return 1;
}

if (check)
{
    var statusFaults = new List<BankFault>();
    // Under --strict the table stays empty, so each lookup below falls back to the grown rules, as
    // it does for a code that the status file does not name. A fault in the status file fails the
    // check, but the counts are still printed.
    var status = strict ? new Dictionary<string, BankRules>() : BankRules.LoadStatus(Path.Combine(srcDir, BankRules.StatusFileName), statusFaults);
    foreach (var f in statusFaults) Console.Error.WriteLine(f);
    bool ok = statusFaults.Count == 0;
    int warned = 0;
    foreach (var (code, source) in sources)
    {
        var questions = source.Questions.ToList();
        var rules = status.GetValueOrDefault(code, BankRules.Grown);
        Console.WriteLine($"{code}: {questions.Count} questions ({rules.Name}: at least {rules.Total})");
        // Levels 1 to 5 are listed even at zero, so a gap is visible; subjects appear only if some
        // question has them.
        Console.WriteLine("  difficulty " + string.Join("  ", Enumerable.Range(1, 5).Select(d => $"{d}:{questions.Count(q => q.Dificultat == d)}")));
        Console.WriteLine("  subjects   " + string.Join("  ", questions.GroupBy(q => q.Tema).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key}:{g.Count()}")));
        // Warnings go to standard output and leave the result alone. Problems go to the error
        // stream and make the exit code 1, but the remaining languages are still checked.
        foreach (var w in BankRules.Warnings(source))
        {
            Console.WriteLine(w);
            warned++;
        }
        foreach (var p in rules.Problems(questions))
        {
            Console.Error.WriteLine($"{source.File}: {p}");
            ok = false;
        }
    }
    if (warned > 0) Console.WriteLine($"{warned} warnings: look at each; they do not stop a bank.");
    Console.WriteLine(ok ? "All banks are fit to ship." : "Some banks are not fit to ship.");
    return ok ? 0 : 1;
}

foreach (var (code, source) in sources)
{
    var zip = QuestionBankFile.Build(source.Questions, code, outDir);
    Console.WriteLine($"{Rel(zip)}: {source.Entries.Count} questions");
}
return 0;

// Hands back the code it was given, so a caller can print and exit in one statement: help goes to
// standard output with 0, a mistake to the error stream with 2.
static int Usage(TextWriter w, int code)
{
    w.WriteLine("usage: dotnet run --project tools/Orvanel.BankBuilder -- [--check [--strict]] [--only en,fr] [--out DIR] [--src DIR]");
    w.WriteLine("  --check   validate and report counts only; fails when a bank is too small or lopsided under the");
    w.WriteLine("            minimums its line in content/questions/status.txt names (grown when not named), and warns");
    w.WriteLine("            about questions that hold their own right answer");
    w.WriteLine("  --strict  with --check: hold every bank to the grown minimums, whatever status.txt says");
    w.WriteLine("  --only    the language codes to handle (default: every source present)");
    w.WriteLine("  --out     where the zips go (default assets/questions)");
    w.WriteLine("  --src     where the sources are (default content/questions)");
    return code;
}

// Climbs from the start folder to the nearest one holding Orvanel.slnx. If none does, the start
// folder itself serves as root.
static string FindRepoRoot(string start)
{
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Orvanel.slnx"))) return d.FullName;
    return start;
}

// Messages show paths relative to the current folder.
static string Rel(string path) => Path.GetRelativePath(Directory.GetCurrentDirectory(), path);
