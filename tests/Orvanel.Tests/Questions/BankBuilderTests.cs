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
        List<BankQuestion> Bank(int total, Func<int, int> difficulty, Func<int, string> subject) =>
            Enumerable.Range(0, total).Select(i => BankEnv.Q(difficulty(i), "a" + i, subject(i))).ToList();

        var cases = new (string Name, List<BankQuestion> Bank, string? Problem)[]
        {
            ("balanced", Bank(600, i => i % 5 + 1, i => s[i % 12]), null),
            ("one short", Bank(599, i => i % 5 + 1, i => s[i % 12]), "599 questions, at least 600 needed"),
            ("sixty at difficulty 5", Bank(600, i => i < 60 ? 5 : i % 4 + 1, i => s[i % 12]), null),
            ("fifty-nine at difficulty 5", Bank(600, i => i < 59 ? 5 : i % 4 + 1, i => s[i % 12]), "59 questions at difficulty 5, at least 60 needed"),
            ("ten subjects", Bank(600, i => i % 5 + 1, i => s[i % 10]), null),
            ("nine subjects", Bank(600, i => i % 5 + 1, i => s[i % 9]), "9 subjects, at least 10 needed"),
            ("a quarter", Bank(600, i => i % 5 + 1, i => i < 150 ? "sport" : s[i % 11]), null),
            ("above a quarter", Bank(600, i => i % 5 + 1, i => i < 151 ? "sport" : s[i % 11]), "subject sport holds 151 of 600 questions, more than a quarter"),
        };
        foreach (var (name, bank, problem) in cases)
        {
            var found = QuestionSource.ShippingProblems(bank);
            if (problem == null) Assert.True(found.Count == 0, name + ": " + string.Join("; ", found));
            else Assert.True(found.SequenceEqual([problem]), name + ": " + string.Join("; ", found));
        }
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
