using System.IO.Compression;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Orvanel.Tests.Questions;

public sealed class BankBuilderTests
{
    const string RebuildCommand = "dotnet run --project tools/Orvanel.BankBuilder";
    const string Good = "1\tscience\tWhat is it?\tRight\tWrong A\tWrong B\tWrong C";

    public static TheoryData<string, string> FaultyLines => new()
    {
        { "1\tscience\tWhat; is this?\tRight\tA\tB\tC", "';' in the question" },
        { "1\tscience\tWhat now?\tRight\tA\tB\tC;D", "';' in the wrong answer 3" },
        { "1\tscience\tWhat now?\tRight\tA\tB", "6 fields where 7 are expected" },
        { "1\tscience\tWhat now?\tRight\tA\tB\tC\tD", "8 fields where 7 are expected" },
        { "1\tscience\tWhat now?\t  \tA\tB\tC", "the right answer is empty" },
        { "1\t\tWhat now?\tRight\tA\tB\tC", "the subject is empty" },
        { "1\tcooking\tWhat now?\tRight\tA\tB\tC", "unknown subject \"cooking\"" },
        { "0\tscience\tWhat now?\tRight\tA\tB\tC", "difficulty \"0\" is not 1 to 5" },
        { "6\tscience\tWhat now?\tRight\tA\tB\tC", "difficulty \"6\" is not 1 to 5" },
        { "-1\tscience\tWhat now?\tRight\tA\tB\tC", "difficulty \"-1\" is not 1 to 5" },
        { "two\tscience\tWhat now?\tRight\tA\tB\tC", "difficulty \"two\" is not 1 to 5" },
        { "1\tscience\tWhat now?\tRight\tA\tB\tright", "the right answer is also wrong answer 3" },
        { "1\tscience\tWhat now?\tRight\tA\tB\tA", "wrong answer 1 and wrong answer 3 are the same" },
        { "1\tscience\twhat IS it?\tOther\tA\tB\tC", "the same question as line 3" },
    };

    [Theory]
    [MemberData(nameof(FaultyLines))]
    public void A_faulty_row_is_reported_with_its_file_and_line(string line, string fault)
    {
        var source = QuestionSource.Parse("# drafts\n\n" + Good + "\n" + line + "\n", "content/questions/xx.txt");
        var f = Assert.Single(source.Faults);
        Assert.Equal(4, f.Line);
        Assert.Contains(fault, f.Message);
        Assert.StartsWith("content/questions/xx.txt:4: ", f.ToString());
        Assert.Equal(3, Assert.Single(source.Entries).Line);
    }

    [Fact]
    public void Sources_are_trimmed_and_comments_blank_lines_and_crlf_are_ignored()
    {
        var source = QuestionSource.Parse("\uFEFF# header\r\n   \r\n2\t art \t  Who painted it?  \t X \tY\tZ\tW\r\n#1\tart\tq\ta\tb\tc\td\r\n", "xx.txt");
        Assert.True(source.IsValid, string.Join("\n", source.Faults));
        Assert.Equal(new BankQuestion(2, "art", "Who painted it?", "X", "Y", "Z", "W"), Assert.Single(source.Questions));

        var empty = QuestionSource.Parse("# nothing yet\n", "xx.txt");
        Assert.Equal("xx.txt: no questions", Assert.Single(empty.Faults).ToString());
    }

    static readonly BankQuestion[] Tricky =
    [
        new(1, "geography", "Quelle est la capitale de l'Équateur ?", "Quito", "Lima", "Bogotá", "Caracas"),
        new(3, "music", "Wer komponierte „Die Zauberflöte“?", "Mozart", "Beethoven", "Haydn", "Schubert"),
        new(5, "literature", "Кто написал «Войну и мир»?", "Толстой", "Достоевский", "Чехов", "Пушкин"),
        new(2, "food", "อาหารไทยจานใดใส่มะละกอ?", "ส้มตำ", "ต้มยำ", "แกงเขียวหวาน", "ผัดไทย"),
        new(4, "space", "Which \"planet\" was reclassified in 2006 — and why does it still 🌍 matter to so many people?", "Pluto", "Ceres", "Eris", "Haumea"),
    ];

    [Fact]
    public void A_built_bank_decodes_back_to_its_source_and_the_same_source_gives_the_same_bytes()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        var first = QuestionBankFile.Build(Tricky, "fr", a.Path);
        Thread.Sleep(1100);
        var second = QuestionBankFile.Build(Tricky, "fr", b.Path);

        Assert.Equal("FR.zip", Path.GetFileName(first));
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.Equal(Tricky, QuestionBankFile.ReadQuestions(first));

        using var zip = ZipFile.OpenRead(first);
        var entry = Assert.Single(zip.Entries);
        Assert.Equal("FR.rar", entry.FullName);
        var rar = a.File("FR.rar");
        entry.ExtractToFile(rar);
        using var c = new SqliteConnection($"Data Source={rar};Mode=ReadOnly;Pooling=False");
        c.Open();
        Assert.Equal(
            ["dificultat INTEGER", "pregunta TEXT", "solucio TEXT", "resposta1 TEXT", "resposta2 TEXT", "resposta3 TEXT", "tema TEXT"],
            Strings(c, "SELECT name || ' ' || type FROM pragma_table_info('preguntes') ORDER BY cid;"));
        Assert.Equal(["dificultat"], Strings(c, "SELECT name FROM pragma_index_info((SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'preguntes'));"));
        // Only the question and the right answer are encoded; wrong answers and subject stay readable.
        Assert.Equal(["Lima", "geography"], Strings(c, "SELECT resposta1 FROM preguntes WHERE rowid = 1 UNION ALL SELECT tema FROM preguntes WHERE rowid = 1;"));
        Assert.DoesNotContain("Quito", Strings(c, "SELECT solucio FROM preguntes;"));
    }

    static List<string> Strings(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    [Fact]
    public void A_bank_ships_only_when_big_and_balanced_enough()
    {
        var s = QuestionSource.Subjects;
        // Difficulties 1 to 5 in the proportions 6:8:6:4:3 give 300/400/300/200/150 of 1,350.
        int[] spread = [1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5];
        List<BankQuestion> Bank(int total, Func<int, int> difficulty, Func<int, string> subject) =>
            Enumerable.Range(0, total).Select(i => BankEnv.Q(difficulty(i), "a" + i, subject(i))).ToList();
        int Spread(int i) => spread[i % spread.Length];
        var notFilm = s.Where(k => k != "film").Take(13).ToArray();

        var cases = new (string Name, BankRules Rules, List<BankQuestion> Bank, string? Problem)[]
        {
            ("grown", BankRules.Grown, Bank(1512, Spread, i => s[i % 14]), null),
            ("one short", BankRules.Grown, Bank(1499, Spread, i => s[i % 14]), "1499 questions, at least 1,500 needed"),
            ("too few at difficulty 2", BankRules.Grown, Bank(1550, i => i < 399 ? 2 : i < 899 ? 1 : i < 1199 ? 3 : i < 1349 ? 5 : 4, i => s[i % 14]),
                "399 questions at difficulty 2, at least 400 needed"),
            ("150 at difficulty 5", BankRules.Grown, Bank(1500, i => i < 150 ? 5 : i < 650 ? 2 : i < 1000 ? 1 : i < 1300 ? 3 : 4, i => s[i % 14]), null),
            ("thirteen subjects", BankRules.Grown, Bank(1512, Spread, i => s[i % 13]), "13 subjects, at least 14 needed"),
            ("an eighth", BankRules.Grown, Bank(1512, Spread, i => i < 189 ? "film" : notFilm[i % 13]), null),
            ("above an eighth", BankRules.Grown, Bank(1512, Spread, i => i < 190 ? "film" : notFilm[i % 13]), "subject film holds 190 of 1512 questions, more than an eighth"),
            ("earlier, balanced", BankRules.Earlier, Bank(600, i => i % 5 + 1, i => s[i % 12]), null),
            ("earlier, fifty-nine at difficulty 5", BankRules.Earlier, Bank(600, i => i < 59 ? 5 : i % 4 + 1, i => s[i % 12]), "59 questions at difficulty 5, at least 60 needed"),
            ("earlier, nine subjects", BankRules.Earlier, Bank(600, i => i % 5 + 1, i => s[i % 9]), "9 subjects, at least 10 needed"),
            ("earlier, above a quarter", BankRules.Earlier, Bank(600, i => i % 5 + 1, i => i < 151 ? "sport" : s[i % 11]), "subject sport holds 151 of 600 questions, more than a quarter"),
        };
        foreach (var (name, rules, bank, problem) in cases)
        {
            var found = rules.Problems(bank);
            if (problem == null) Assert.True(found.Count == 0, name + ": " + string.Join("; ", found));
            else Assert.True(found.SequenceEqual([problem]), name + ": " + string.Join("; ", found));
        }
        Assert.Equal(BankRules.Grown.Problems(Bank(10, Spread, i => s[i % 14])), QuestionSource.ShippingProblems(Bank(10, Spread, i => s[i % 14])));
    }

    [Theory]
    [InlineData("Which planet is called the Red Planet?", "Mars", false)]
    [InlineData("Which Mars rover landed in 2012?", "Curiosity", false)]
    [InlineData("Which city is the capital of Mexico City's country?", "Mexico", true)]
    [InlineData("What does a Geiger counter count?", "counter", true)]
    [InlineData("Which metal is used in a tin can?", "Tin", true)]
    [InlineData("Quelle est la capitale de l'Équateur ?", "equateur", true)]
    [InlineData("What is a seahorse?", "horse", false)]
    [InlineData("แม่เหล็กดูดวัสดุใดต่อไปนี้", "เหล็ก", true)]
    [InlineData("หมากรุกสากลตัวใดเดินเป็นรูปตัวแอล", "ม้า", false)]
    public void The_check_warns_about_a_question_that_holds_its_right_answer(string question, string answer, bool warned)
    {
        var source = QuestionSource.Parse($"1\tscience\t{question}\t{answer}\tA\tB\tC\n", "xx.txt");
        var warnings = BankRules.Warnings(source);
        Assert.Equal(warned, warnings.Count == 1);
        if (warned) Assert.Equal($"xx.txt:1: warning: the question holds its right answer \"{answer}\"", warnings[0].ToString());
    }

    [Fact]
    public void Every_source_meets_the_minimums_its_status_names()
    {
        var folder = Path.Combine(RepoRoot(), "content", "questions");
        var faults = new List<BankFault>();
        var status = BankRules.LoadStatus(Path.Combine(folder, BankRules.StatusFileName), faults);
        Assert.Empty(faults);
        var problems = new List<string>();
        foreach (var code in Idioma.AllCodes)
        {
            var path = Path.Combine(folder, code + ".txt");
            if (!File.Exists(path)) continue;
            var rules = status.GetValueOrDefault(code, BankRules.Grown);
            problems.AddRange(rules.Problems(QuestionSource.Load(path).Questions.ToList()).Select(p => $"{code} ({rules.Name}): {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_faulty_status_line_is_reported()
    {
        using var dir = new TempDir();
        var path = dir.File(BankRules.StatusFileName);
        File.WriteAllText(path, "# banks\nen grown\nfr earlier\nxx grown\nde big\nen earlier\n");
        var faults = new List<BankFault>();
        var status = BankRules.LoadStatus(path, faults);
        Assert.Equal([BankRules.Grown, BankRules.Earlier], new[] { status["en"], status["fr"] });
        Assert.Equal(["status.txt:4", "status.txt:5", "status.txt:6"], faults.Select(f => $"{f.File}:{f.Line}"));
    }

    [Fact]
    public void Every_shipped_bank_is_built_from_its_current_source()
    {
        var root = RepoRoot();
        var problems = new List<string>();
        var previousKey = GameConfig.Find(StringUtil.QuestionsKeyConfig);
        GameConfig.Set(StringUtil.QuestionsKeyConfig, ConfiguredKey(root));
        try
        {
            foreach (var code in Idioma.AllCodes)
                CheckShipped(root, code, problems);
        }
        finally
        {
            GameConfig.Set(StringUtil.QuestionsKeyConfig, previousKey ?? "Cknctjqej_p0");
        }
        Assert.True(problems.Count == 0,
            string.Join("\n", problems) + $"\nRebuild the banks from the repository root with: {RebuildCommand}");
    }

    static void CheckShipped(string root, string code, List<string> problems)
    {
        var name = code.ToUpperInvariant();
        var txt = Path.Combine(root, "content", "questions", code + ".txt");
        var zip = Path.Combine(root, "assets", "questions", name + ".zip");
        var shownTxt = $"content/questions/{code}.txt";
        var shownZip = $"assets/questions/{name}.zip";
        if (!File.Exists(txt))
        {
            if (File.Exists(zip)) problems.Add($"{shownZip} has no source {shownTxt}");
            return;
        }
        var source = QuestionSource.Load(txt, shownTxt);
        if (!source.IsValid)
        {
            problems.AddRange(source.Faults.Select(f => f.ToString()));
            return;
        }
        var expected = source.Questions.ToList();

        using var tmp = new TempDir();
        var rebuilt = QuestionBankFile.Build(expected, code, tmp.Path);
        Compare($"{shownTxt} rebuilt and decoded", expected, QuestionBankFile.ReadQuestions(rebuilt), problems);

        if (!File.Exists(zip))
        {
            problems.Add($"{shownZip} is missing; run {RebuildCommand} -- --only {code}");
            return;
        }
        List<BankQuestion> shipped;
        try { shipped = QuestionBankFile.ReadQuestions(zip); }
        catch (Exception e) when (e is InvalidDataException or Microsoft.Data.Sqlite.SqliteException or FormatException or System.Security.Cryptography.CryptographicException)
        {
            problems.Add($"{shownZip} cannot be read ({e.Message}); run {RebuildCommand} -- --only {code}");
            return;
        }
        Compare($"{shownZip} against {shownTxt} (run {RebuildCommand} -- --only {code})", expected, shipped, problems);
    }

    static void Compare(string what, List<BankQuestion> expected, List<BankQuestion> actual, List<string> problems)
    {
        if (expected.SequenceEqual(actual)) return;
        int i = 0;
        while (i < expected.Count && i < actual.Count && expected[i] == actual[i]) i++;
        var detail = i < expected.Count && i < actual.Count ? $"row {i + 1}: source {expected[i]}, bank {actual[i]}"
            : $"source has {expected.Count} rows, bank {actual.Count}";
        problems.Add($"{what}: differs at {detail}");
    }

    static string ConfiguredKey(string root)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "assets", GameConfig.RelativePath)));
        var env = Environment.GetEnvironmentVariable(GameConfig.EnvName(StringUtil.QuestionsKeyConfig));
        return env ?? doc.RootElement.GetProperty("questions").GetProperty("key").GetString()!;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Orvanel.slnx"))) return d.FullName;
        throw new InvalidOperationException("Repository root (Orvanel.slnx) not found above " + AppContext.BaseDirectory);
    }
}
