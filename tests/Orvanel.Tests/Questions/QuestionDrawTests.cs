using System.IO.Compression;
using static Orvanel.Tests.Questions.BankEnv;

namespace Orvanel.Tests.Questions;

public sealed class QuestionDrawTests
{
    const string NotInPath = "Database not in Persistent path";
    const string Written = "Database written";

    static IEnumerable<BankQuestion> FiveOfEach() =>
        Enumerable.Range(1, 5).SelectMany(d => Enumerable.Range(0, 5).Select(k => Q(d, $"d{d}-{k}")));

    [Fact]
    public void A_fresh_data_folder_installs_FR_from_its_zip_even_with_the_log_switched_off()
    {
        using var env = new BankEnv("fr");
        env.Package("FR", [Q(1, "Paris"), Q(1, "Lyon"), Q(2, "Nantes")]);
        Logs.isDebug = false;

        Assert.True(QuerysBDD.GetQuestion(1), QuerysBDD.LastProblem);

        Assert.Null(QuerysBDD.LastProblem);
        Assert.Equal(1, env.LogCount(NotInPath));
        Assert.Equal(1, env.LogCount(Written));
        Assert.True(File.Exists(env.Installed("FR")));
        Assert.False(File.Exists(Path.Combine(env.Data, "FR.zip")));
        Assert.Empty(Directory.GetFiles(env.Data, "*.part"));
        var f = Current();
        Assert.Equal(7, f.Length);
        Assert.Equal("1", f[0]);
        Assert.Contains(CurrentRightAnswer(), new[] { "Paris", "Lyon" });
        Assert.Equal($"Which one is {CurrentRightAnswer()}?", f[1]);
        Assert.Equal(1, Prefs.GetInt(AppParams.deleteDBB, 0));

        Assert.True(QuerysBDD.GetQuestion(2));
        Assert.Equal(1, env.LogCount(NotInPath));
    }

    [Fact]
    public void The_delete_flag_reinstalls_the_current_language_once()
    {
        using var env = new BankEnv("en");
        env.Package("EN", [Q(1, "Fresh")]);
        Assert.True(QuerysBDD.GetQuestion(1));
        File.WriteAllText(env.Installed("FR"), "another language, left alone");

        // An old bank left in the data folder is used as it is while the flag says done.
        QuestionBankFile.WriteDatabase(env.Installed("EN"), [Q(1, "Stale")]);
        Assert.True(QuerysBDD.GetQuestion(1));
        Assert.Equal("Stale", CurrentRightAnswer());

        Prefs.SetInt(AppParams.deleteDBB, 0);
        Assert.True(QuerysBDD.GetQuestion(1));
        Assert.Equal("Fresh", CurrentRightAnswer());
        Assert.Equal(1, Prefs.GetInt(AppParams.deleteDBB, -1));
        Assert.Equal(2, env.LogCount(NotInPath));
        Assert.True(File.Exists(env.Installed("FR")));

        QuestionBankFile.WriteDatabase(env.Installed("EN"), [Q(1, "Stale")]);
        Assert.True(QuerysBDD.GetQuestion(1));
        Assert.Equal("Stale", CurrentRightAnswer());
    }

    [Theory]
    [InlineData(0, 1, 5)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 3)]
    [InlineData(5, 2, 3)]
    [InlineData(6, 3, 4)]
    [InlineData(7, 3, 5)]
    [InlineData(8, 1, 5)]
    public void Each_level_draws_from_its_band_with_the_logged_query(int level, int low, int high)
    {
        using var env = new BankEnv();
        env.Package("EN", FiveOfEach());
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            QuerysBDD.respostes.Clear();
            Assert.True(QuerysBDD.GetQuestion(level), QuerysBDD.LastProblem);
            seen.Add(int.Parse(Current()[0], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
        Assert.Contains($"select * from preguntes where dificultat BETWEEN {low} AND {high} AND tema != '' ORDER BY RANDOM() LIMIT 1;", env.Log);
    }

    [Fact]
    public void Within_a_game_no_right_answer_comes_twice_and_a_new_game_may_repeat_them()
    {
        using var env = new BankEnv();
        // Twins share a right answer under another question, so a repeat is likely unless refused.
        env.Package("EN",
        [
            Q(1, "A"), Q(1, "B"),
            Q(2, "A", question: "Twin of A?"), Q(2, "C"), Q(2, "D"), Q(2, "B", question: "Twin of B?"),
            Q(3, "E"), Q(3, "F"), Q(3, "F2"), Q(3, "C", question: "Twin of C?"),
            Q(4, "G1"), Q(4, "G2"), Q(4, "E", question: "Twin of E?"),
            Q(5, "H"), Q(5, "I"), Q(5, "J"), Q(5, "G1", question: "Twin of G1?"),
        ]);
        var firstAnswers = new List<string>();
        for (int game = 0; game < 20; game++)
        {
            var answers = new List<string>();
            for (int level = 1; level <= 7; level++)
            {
                Assert.True(QuerysBDD.GetQuestion(level), QuerysBDD.LastProblem);
                answers.Add(CurrentRightAnswer());
                // A new game forgets the answers of the last one.
                if (level == 1) Assert.Single(QuerysBDD.respostes);
            }
            Assert.Equal(7, answers.Distinct().Count());
            Assert.Equal(7, QuerysBDD.respostes.Count);
            firstAnswers.Add(answers[0]);
        }
        Assert.True(firstAnswers.Distinct().Count() < firstAnswers.Count);
    }

    [Fact]
    public void After_two_accepted_draws_the_current_and_previous_lines_are_kept()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "A"), Q(2, "B")]);
        Assert.True(QuerysBDD.GetQuestion(1));
        var a = DataBaseAccess.getPreguntaActual();
        Assert.True(QuerysBDD.GetQuestion(3));
        var b = DataBaseAccess.getPreguntaActual();

        Assert.Equal("Which one is A?", a.Split(';')[1]);
        Assert.Equal("Which one is B?", b.Split(';')[1]);
        Assert.Equal(b, Prefs.GetString(DataBaseAccess.QUESTION, ""));
        Assert.Equal(a, DataBaseAccess.getPreguntaActual2());
        Assert.Equal(a, Prefs.GetString("QUESTION_ACTUAL2", ""));
    }

    [Fact]
    public void Rows_whose_subject_is_empty_or_null_are_never_drawn()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "Shown"), Q(1, "Also shown"), Q(2, "Other")], c =>
        {
            InsertRaw(c, 1, StringUtil.EncryptForBank("Hidden 1?"), StringUtil.EncryptForBank("H1"), "");
            InsertRaw(c, 1, StringUtil.EncryptForBank("Hidden 2?"), StringUtil.EncryptForBank("H2"), null);
            InsertRaw(c, 3, StringUtil.EncryptForBank("Hidden 3?"), StringUtil.EncryptForBank("H3"), "");
        });
        for (int i = 0; i < 60; i++)
        {
            Assert.True(QuerysBDD.GetQuestion(1));
            Assert.DoesNotContain("Hidden", Current()[1]);
        }
        // Difficulties 3 and 4 hold only a row with no subject: that band is empty.
        Assert.False(QuerysBDD.GetQuestion(6));
        Assert.Contains("BETWEEN 3 AND 4", QuerysBDD.LastProblem);
    }

    [Fact]
    public void Rows_that_do_not_decode_are_skipped_and_a_band_of_them_gives_up()
    {
        using var env = new BankEnv();
        // Six good rows beside the three bad ones, so that twenty bad draws in a row are out of reach.
        env.Package("EN", Enumerable.Range(0, 6).Select(k => Q(1, "Good " + k)), c =>
        {
            InsertRaw(c, 1, "not base64 at all!", StringUtil.EncryptForBank("X"), "science");
            InsertRaw(c, 1, StringUtil.EncryptForBank("Bad padding?"), "AAAAAAAAAAA=", "science");
            InsertRaw(c, 1, StringUtil.EncryptForBank("Missing wrong answer?"), StringUtil.EncryptForBank("Y"), "science", r3: null);
            InsertRaw(c, 2, "%%%", "%%%", "science");
            InsertRaw(c, 2, StringUtil.EncryptForBank("Semi;colon?"), StringUtil.EncryptForBank("Z"), "science");
        });
        for (int i = 0; i < 30; i++)
        {
            Assert.True(QuerysBDD.GetQuestion(1), QuerysBDD.LastProblem);
            Assert.StartsWith("Good ", CurrentRightAnswer());
        }
        Assert.Contains(env.Log, l => l.StartsWith("Question row skipped", StringComparison.Ordinal));

        Assert.False(QuerysBDD.GetQuestion(3));
        Assert.Contains("could not be used", QuerysBDD.LastProblem);
        Assert.Equal(QuerysBDD.MaxUnusableDraws, env.Log.Count(l => l.StartsWith("select * from preguntes where dificultat BETWEEN 2 AND 2", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_band_with_too_few_answers_takes_a_repeat_after_a_bounded_number_of_refusals()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "Only")]);
        Assert.True(QuerysBDD.GetQuestion(1));
        Assert.True(QuerysBDD.GetQuestion(2));
        Assert.Equal("Only", CurrentRightAnswer());
        Assert.Contains(env.Log, l => l.Contains("taking a repeat", StringComparison.Ordinal));
        Assert.Equal(1 + QuerysBDD.MaxRefusedDraws, env.Log.Count(l => l.StartsWith("select * from", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_corrupt_installed_bank_is_reinstalled_from_the_package()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "A")]);
        Assert.True(QuerysBDD.GetQuestion(1));
        File.WriteAllText(env.Installed("EN"), "garbage where a database was" + new string('x', 4000));

        Assert.True(QuerysBDD.GetQuestion(1), QuerysBDD.LastProblem);
        Assert.Equal("A", CurrentRightAnswer());
        Assert.Equal(2, env.LogCount(NotInPath));
    }

    public static TheoryData<string, Action<BankEnv>> BrokenPackages => new()
    {
        { "not a zip", env => File.WriteAllText(Path.Combine(env.Packaged, "EN.zip"), "PK but not really a zip") },
        { "no zip", _ => { } },
        { "zip without the database", env => ZipWith(Path.Combine(env.Packaged, "EN.zip"), ("readme.txt", "hello"u8.ToArray())) },
        { "database is not SQLite", env => ZipWith(Path.Combine(env.Packaged, "EN.zip"), ("EN.rar", new byte[8192])) },
        { "database without the table", env => env.Package("EN", [Q(1, "A")], c => Exec(c, "DROP TABLE preguntes;")) },
        { "table without a subject column", env => env.Package("EN", [Q(1, "A")], c => Exec(c, "ALTER TABLE preguntes DROP COLUMN tema;")) },
    };

    [Theory]
    [MemberData(nameof(BrokenPackages))]
    public void A_broken_package_gives_no_question_and_a_reason(string what, Action<BankEnv> breakIt)
    {
        using var env = new BankEnv();
        breakIt(env);
        Assert.False(QuerysBDD.GetQuestion(1), what);
        Assert.False(string.IsNullOrEmpty(QuerysBDD.LastProblem), what);
        Assert.InRange(env.LogCount(NotInPath), 1, 2);
        Assert.Equal("", DataBaseAccess.getPreguntaActual());

        // The next draw tries again rather than keeping a bad file.
        Assert.False(QuerysBDD.GetQuestion(1), what);
    }

    [Fact]
    public void A_stored_language_code_that_is_no_plain_name_touches_no_file()
    {
        using var env = new BankEnv("../fr");
        var outside = Path.Combine(env.Root, "FR.rar");
        QuestionBankFile.WriteDatabase(outside, [Q(1, "A")]);
        Assert.False(QuerysBDD.GetQuestion(1));
        Assert.Contains("cannot name a question bank", QuerysBDD.LastProblem);
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Zip_entries_that_would_leave_the_data_folder_are_refused()
    {
        using var env = new BankEnv();
        var good = env.Package("EN", [Q(1, "A")]);
        byte[] rar;
        using (var zip = ZipFile.OpenRead(good))
        using (var s = zip.GetEntry("EN.rar")!.Open())
        using (var m = new MemoryStream())
        {
            s.CopyTo(m);
            rar = m.ToArray();
        }
        var outside = Path.Combine(env.Root, "escaped.txt");
        ZipWith(good,
            ("../escaped.txt", "x"u8.ToArray()),
            ("sub/../../escaped.txt", "x"u8.ToArray()),
            (outside, "x"u8.ToArray()),
            ("C:/escaped.txt", "x"u8.ToArray()),
            ("..\\escaped.txt", "x"u8.ToArray()),
            ("EN.rar", rar));

        Assert.True(QuerysBDD.GetQuestion(1), QuerysBDD.LastProblem);
        Assert.False(File.Exists(outside));
        Assert.Equal(new[] { "EN.rar", "orvanel.lock", "settings.db" }, Directory.GetFiles(env.Data).Select(Path.GetFileName).Where(n => !n!.StartsWith("settings.db-", StringComparison.Ordinal) && !n.StartsWith(SeenQuestions.FileName, StringComparison.Ordinal)).Order());
        Assert.Equal(5, env.Log.Count(l => l.StartsWith("Zip entry ignored", StringComparison.Ordinal)));
    }

    static byte[] RarOf(string zipPath)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        using var s = zip.GetEntry("EN.rar")!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    [Fact]
    public void A_tampered_package_installs_its_bank_and_nothing_else()
    {
        using var env = new BankEnv();
        var good = env.Package("EN", [Q(1, "A")]);
        var rar = RarOf(good);
        var fr = env.Installed("FR");
        File.WriteAllText(fr, "the French bank");
        ZipWith(good,
            ("settings.db", "not the player's settings"u8.ToArray()),
            ("FR.rar", "a swapped French bank"u8.ToArray()),
            ("sub/EN.rar", "x"u8.ToArray()),
            ("EN.rar", rar),
            ("orvanel.log", "x"u8.ToArray()));

        Assert.True(QuerysBDD.GetQuestion(1), QuerysBDD.LastProblem);
        Assert.Equal("the French bank", File.ReadAllText(fr));
        Assert.False(Directory.Exists(Path.Combine(env.Data, "sub")));
        Assert.False(File.Exists(Path.Combine(env.Data, "orvanel.log")));
        Assert.Equal(4, env.Log.Count(l => l.StartsWith("Zip entry ignored", StringComparison.Ordinal)));
        Assert.Equal("SQLite format 3", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(env.Data, "settings.db")), 0, 15));
    }

    [Fact]
    public void A_folder_under_the_bank_name_does_not_block_a_later_good_package()
    {
        using var env = new BankEnv();
        var good = env.Package("EN", [Q(1, "A")]);
        var rar = RarOf(good);
        ZipWith(good, ("EN.rar/", []), ("EN.rar/inner.txt", "x"u8.ToArray()));
        Assert.False(QuerysBDD.GetQuestion(1));
        Assert.False(Directory.Exists(env.Installed("EN")));

        // An older unpacking may have left such a folder behind all the same.
        Directory.CreateDirectory(Path.Combine(env.Installed("EN"), "inner"));
        ZipWith(good, ("EN.rar", rar));
        Assert.True(QuerysBDD.GetQuestion(1), QuerysBDD.LastProblem);
        Assert.Equal("A", CurrentRightAnswer());
        Assert.True(File.Exists(env.Installed("EN")));
    }

    static void ZipWith(string path, params (string Name, byte[] Bytes)[] entries)
    {
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            using var s = zip.CreateEntry(name).Open();
            s.Write(bytes);
        }
    }
}
