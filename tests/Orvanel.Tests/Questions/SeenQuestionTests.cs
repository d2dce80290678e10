/*
 * Exercises the record of questions already shown, both through full games on the shipped bank and
 * through small banks built for one test. PlayGames drives the quiz scene by clicks and simulated
 * time, while Draw asks QuerysBDD for a question directly and returns its right answer.
 * SeenQuestions is reached through static calls, so tests call Close before they copy, overwrite
 * or lock its file, and the next use opens it again. Rows checks what reached the disk through a
 * connection of its own.
 */
using Microsoft.Data.Sqlite;
using Orvanel.Engine;
using static Orvanel.Tests.Questions.BankEnv;

namespace Orvanel.Tests.Questions;

public sealed class SeenQuestionTests
{
    /// <summary>Plays games of wrong answers on the shipped bank, returning each level's question text.</summary>
    static List<string> PlayGames(GameHost game, int games)
    {
        var questions = new List<string>();
        for (int g = 0; g < games; g++)
        {
            SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
            game.Host.Frame();
            for (int level = 1; level <= 7; level++)
            {
                // Checked before each answer, so a level that failed to advance stops the test at
                // that level and not at the final count.
                Assert.Equal($"{level}/7", game.Text("Canvas/PanelQuiz/Level/Text"));
                var line = DataBaseAccess.getPreguntaActual().Split(';');
                questions.Add(line[1]);
                int right = int.Parse(line[6], System.Globalization.CultureInfo.InvariantCulture);
                // Field 6 is the zero-based place of the right answer and the buttons count from
                // 1, so this picks the place after it, wrapping round: right = 3 gives 0 and
                // clicks ButtonAnswer1.
                Assert.True(game.Host.Click("Canvas/PanelQuiz/ButtonAnswer" + ((right + 1) % 4 + 1)));
                // The reveal lasts three seconds; going just past it brings the next level, or the
                // finish scene after level 7.
                game.Host.Advance(3.1f);
            }
            Assert.Equal(SceneCatalog.FinishScene, game.Host.SceneName);
        }
        return questions;
    }

    static List<string> Repeats(List<string> questions) =>
        questions.GroupBy(q => q).Where(g => g.Count() > 1).Select(g => g.Key).ToList();

    [Fact]
    public void Thirty_games_in_a_row_on_the_shipped_bank_never_show_a_question_twice()
    {
        using var game = new GameHost();
        var questions = PlayGames(game, 30);
        // 30 games of 7 levels each.
        Assert.Equal(210, questions.Count);
        Assert.Empty(Repeats(questions));
        Assert.Equal(210, SeenQuestions.Count("en"));
    }

    [Fact]
    public void The_memory_survives_a_restart()
    {
        TempDir copy;
        List<string> before;
        using (var game = new GameHost())
        {
            before = PlayGames(game, 3);
            // Closed before the copy, so the folder is copied while the store is not using its
            // file.
            SeenQuestions.Close();
            copy = TempDir.CopyOf(game.Dir.Path);
        }
        using var _ = copy;
        using var again = new GameHost(copyDataFrom: copy.Path);
        // 3 games of 7 levels, read from the copied data before the second host plays anything.
        Assert.Equal(21, SeenQuestions.Count("en"));
        var after = PlayGames(again, 3);
        Assert.Empty(Repeats(before.Concat(after).ToList()));
    }

    [Fact]
    public void A_player_who_has_seen_the_whole_band_gets_the_oldest_back_first()
    {
        using var env = new BankEnv();
        // Only the five A questions fit level 1; B and C lie above its band.
        env.Package("EN", [.. Enumerable.Range(0, 5).Select(k => Q(1, "A" + k)), Q(2, "B"), Q(3, "C")]);
        var first = Enumerable.Range(0, 5).Select(_ => Draw(1)).ToList();
        Assert.Equal(5, first.Distinct().Count());

        // Every question of difficulty 1 seen: they come back in the order they were first seen.
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Draw(1)).ToList());
        Assert.Contains(env.Log, l => l.StartsWith("select * from preguntes where dificultat BETWEEN 1 AND 1 AND tema != ''", StringComparison.Ordinal));

        // Level 2 draws from difficulties 1 and 2: the one unseen question comes first.
        Assert.Equal("B", Draw(2));
    }

    [Fact]
    public void The_memory_is_per_language_and_bounded_with_the_oldest_forgotten()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "A")]);
        Assert.Equal("A", Draw(1));
        // Five more than the limit, so k0 to k4 drop out and k5 is the oldest key left.
        int total = SeenQuestions.MaxRemembered + 5;
        for (int i = 0; i < total; i++) SeenQuestions.Remember("fr", "k" + i, i % 5 + 1);
        SeenQuestions.Close();

        Assert.Equal(SeenQuestions.MaxRemembered, SeenQuestions.Count("fr"));
        Assert.False(SeenQuestions.IsSeen("fr", "k4", out _));
        Assert.True(SeenQuestions.IsSeen("fr", "k5", out _));
        Assert.True(SeenQuestions.IsSeen("fr", "k" + (total - 1), out _));
        Assert.Equal(1, SeenQuestions.Count("en"));
        // The extra row is the one English question: filling the French list to its limit takes
        // nothing from another language.
        Assert.Equal(SeenQuestions.MaxRemembered + 1L, Rows(env, "SELECT count(*) FROM seen;"));
    }

    [Fact]
    public void An_unreadable_memory_file_is_moved_aside_and_the_draw_goes_on()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "A"), Q(1, "B")]);
        SeenQuestions.Close();
        // Plain text in place of the SQLite header makes the file impossible to open as a
        // database.
        File.WriteAllText(Path.Combine(env.Data, SeenQuestions.FileName), "not a database" + new string('x', 4000));

        Assert.Equal(2, new[] { Draw(1), Draw(1) }.Distinct().Count());
        Assert.Contains(env.Log, l => l.StartsWith("Seen questions file", StringComparison.Ordinal) && l.Contains("moved it to"));
        Assert.Single(Directory.GetFiles(env.Data, SeenQuestions.FileName + ".broken-*"));
        // Both draws were written to a new file under the usual name.
        Assert.Equal(2L, Rows(env, "SELECT count(*) FROM seen WHERE lang = 'en';"));
    }

    [Fact]
    public void A_memory_file_another_program_holds_locked_is_left_as_it_is_and_the_draw_goes_on()
    {
        using var env = new BankEnv();
        env.Package("EN", [Q(1, "A"), Q(1, "B")]);
        Draw(1);
        SeenQuestions.Close();
        // Without pooling, disposing the connection really closes it and frees the lock.
        using (var holder = new SqliteConnection($"Data Source={Path.Combine(env.Data, SeenQuestions.FileName)};Pooling=False"))
        {
            holder.Open();
            // The update changes no value, but it makes the holder a writer inside an exclusive
            // transaction. It is never committed, so disposal rolls it back.
            foreach (var sql in new[] { "PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;", "UPDATE seen SET seq = seq;" })
            {
                using var cmd = holder.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            Draw(1);
            Assert.Contains(env.Log, l => l.StartsWith("Seen questions file", StringComparison.Ordinal) && l.Contains("for this run only"));
        }
        SeenQuestions.Close();
        Assert.Empty(Directory.GetFiles(env.Data, SeenQuestions.FileName + ".broken-*"));
        // Only the draw made before the lock is on disk; the one made during it was not saved.
        Assert.Equal(1L, Rows(env, "SELECT count(*) FROM seen WHERE lang = 'en';"));
    }

    /// <summary>
    /// Fails with the bank's own problem text when no question can be drawn.
    /// </summary>
    static string Draw(int level)
    {
        Assert.True(QuerysBDD.GetQuestion(level), QuerysBDD.LastProblem);
        return CurrentRightAnswer();
    }

    /// <summary>
    /// ReadOnly mode keeps the check from creating a missing file. SQLite returns count(*) as a
    /// long, hence the cast and the long literals in the callers.
    /// </summary>
    static long Rows(BankEnv env, string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(env.Data, SeenQuestions.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }
}
