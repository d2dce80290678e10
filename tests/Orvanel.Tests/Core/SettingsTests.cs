/*
 * Runs the SQLite settings store against real temporary folders and checks what survives a reopen,
 * a killed process, a damaged file and a locked one. The first class also routes the game's static
 * settings through the store, so it swaps Prefs.Store in its constructor and puts a memory store
 * back at the end. The later classes open the store directly and use raw SQLite connections to
 * plant bad rows, a failing trigger or a lock. A folder takes one open store at a time, so a test
 * that wants to see what is on disk closes its store first or opens a copy of the folder.
 */
using System.Diagnostics;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Core;

/// <summary>
/// xUnit builds a new instance for each test, so each starts from an empty folder. What the
/// instances share is static: Prefs.Store, Idioma.ResourceLoader and AppInfo.SystemLanguage.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    readonly TempDir dir = new();
    /// <summary>
    /// Not readonly, because a reopen or a test that closes the store itself puts a new one here;
    /// Dispose closes whichever came last.
    /// </summary>
    SqliteSettingsStore store;

    public SettingsTests()
    {
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
        // No game is booted here to load texts from, so each lookup answers null.
        Idioma.ResourceLoader = _ => null;
    }

    public void Dispose()
    {
        // The loader asks for the runtime at each call, so it serves a game booted later and gives
        // null while there is none.
        Idioma.ResourceLoader = name => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;
        // The store lets go of its file before the folder is deleted; an open file cannot be
        // deleted on Windows.
        store.Dispose();
        Prefs.Store = new MemorySettingsStore();
        dir.Dispose();
    }

    /// <summary>
    /// Closes before opening, since a second store on the folder is refused. The new store has only
    /// the file to read from, so asserts after this call prove what was written, not what was
    /// remembered. Prefs must be pointed at it too, or it would go on using the closed one.
    /// </summary>
    void Reopen()
    {
        store.Dispose();
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
    }

    [Fact]
    public void Fresh_folder_gives_the_defaults()
    {
        Assert.Equal("en", Idioma.getIdioma());
        // Asked after getIdioma, so this also shows that answering with the default "en" does not
        // save it.
        Assert.False(Idioma.isSavedIdioma());
        Assert.Equal(1, GamePref.getNivell());
        Assert.Equal(0, GamePref.getPoints());
        Assert.Equal(0, GamePref.getBestScore());
        Assert.Equal(0, GamePref.getGameMode());
    }

    [Fact]
    public void Progress_keys_carry_mode_and_language_and_survive_a_reopen()
    {
        Idioma.saveIdioma("fr");
        GamePref.saveGameMode(1);
        GamePref.savePoints(350);
        GamePref.saveNivell(4);
        GamePref.saveBestScore(2500);
        Reopen();
        // Raw keys are read with -1 as the default, so a value filed under another name fails.
        // With mode 1 and "fr", points carry both mode and language, the level carries the
        // language alone, and the best score is under "2fr"; mode 0 uses "0fr" below.
        Assert.Equal(350, Prefs.GetInt("POINTS_TEMA_GAME1fr", -1));
        Assert.Equal(4, Prefs.GetInt("NIVELL_GAMEfr", -1));
        Assert.Equal(2500, Prefs.GetInt("2fr", -1));

        GamePref.saveGameMode(0);
        GamePref.saveBestScore(70);
        Assert.Equal(70, Prefs.GetInt("0fr", -1));

        // Another language has its own progress.
        Idioma.saveIdioma("en");
        // Nothing was saved under the English level key, so the level is back at its default of 1
        // while the French entries stay.
        Assert.Equal(1, GamePref.getNivell());
        Assert.Equal(70, Prefs.GetInt("0fr", -1));
    }

    [Theory]
    [InlineData(2500, 3000, 3000)]
    [InlineData(3000, 2500, 3000)]
    [InlineData(3000, 3000, 3000)]
    public void Best_score_only_rises(int stored, int offered, int expected)
    {
        GamePref.saveGameMode(1);
        // Written straight to the key that mode 1 uses in the default language, so the starting
        // value does not pass through the rule under test.
        Prefs.SetInt("2en", stored);
        GamePref.saveBestScore(offered);
        Assert.Equal(expected, GamePref.getBestScore());
    }

    [Theory]
    [InlineData("ca", "en")]
    [InlineData("ja", "en")]
    [InlineData("en", "en")]
    [InlineData("nb", "no")]
    [InlineData("no", "no")]
    [InlineData("hu", "hu")]
    [InlineData("th", "th")]
    [InlineData("pt", "pt")]
    public void Device_language_picks_a_game_language(string device, string expected)
    {
        Assert.Equal(expected, Idioma.CodeForDeviceLanguage(device));
        AppInfo.SystemLanguage = device;
        // Without an argument the language comes from AppInfo.SystemLanguage, so this checks the
        // same mapping along the path that stores it.
        Idioma.saveIdioma();
        Assert.Equal(expected, Idioma.getIdioma());
    }

    /// <summary>
    /// Only the language part is taken here. "ca" comes back as it is, though the game has no such
    /// language; turning it into "en" is the separate step of CodeForDeviceLanguage.
    /// </summary>
    [Theory]
    [InlineData("nb_NO.UTF-8", "nb")]
    [InlineData("ca_ES@valencia", "ca")]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void Locale_names_give_their_language(string locale, string? expected) =>
        Assert.Equal(expected, AppInfo.LanguageOfLocale(locale));

    [Fact]
    public void Types_are_kept_apart_and_a_mismatch_reads_as_the_default()
    {
        Prefs.SetInt("a", 7);
        Prefs.SetFloat("b", 0.25f);
        Prefs.SetString("c", "Ünïcødé ไทย");
        Reopen();
        Assert.Equal(7, Prefs.GetInt("a"));
        Assert.Equal(0.25f, Prefs.GetFloat("b"));
        Assert.Equal("Ünïcødé ไทย", Prefs.GetString("c"));
        // "c" holds a string, so reading it as an integer gives the caller's default rather than a
        // conversion or an exception.
        Assert.Equal(-1, Prefs.GetInt("c", -1));
        Assert.True(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("d"));
    }

    [Fact]
    public void A_killed_process_keeps_what_it_had_set()
    {
        // The probe opens the same folder and would be refused while this store holds it.
        store.Dispose();
        var probe = Path.Combine(AppContext.BaseDirectory, "Orvanel.SettingsProbe.dll");
        var psi = new ProcessStartInfo("dotnet", [probe, dir.Path, "coins", "4242"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Blocks until the probe prints a line, so the kill comes after it has reported its set.
        var line = p.StandardOutput.ReadLine();
        Assert.Equal("set", line);
        p.Kill(entireProcessTree: true);
        // Kill does not wait for the process to end; opening earlier could meet a file the probe
        // still holds.
        p.WaitForExit();
        store = SqliteSettingsStore.Open(dir.Path);
        Assert.Equal(4242, store.GetInt("coins", 0));
    }

    [Fact]
    public void A_garbage_file_is_moved_aside_and_defaults_load()
    {
        store.Dispose();
        var path = dir.File(SqliteSettingsStore.FileName);
        // A SQLite database begins with a fixed header, which this text lacks, so it cannot be
        // opened as one.
        File.WriteAllText(path, "this is not a database, just some bytes that went wrong" + new string('x', 5000));
        var lines = new List<string>();
        void Listen(string level, string text) => lines.Add(text);
        PlatformLog.Written += Listen;
        // The log event is static, so the listener is taken off even when Open throws; otherwise
        // it would go on collecting lines from later tests.
        try { store = SqliteSettingsStore.Open(dir.Path); }
        finally { PlatformLog.Written -= Listen; }
        Assert.Equal(0, store.GetInt("coins", 0));
        store.SetInt("coins", 5);
        // SQLite's side files may have been moved along under the same prefix. Leaving them out
        // lets Single demand exactly one moved main file.
        var aside = Directory.GetFiles(dir.Path, SqliteSettingsStore.FileName + ".broken-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        var msg = Assert.Single(lines, l => l.Contains("moved it to"));
        Assert.Contains(path, msg);
        Assert.Contains(aside, msg);
    }

    // What a process killed at this moment leaves: the files as they are, opened afresh.
    static (int coins, int pending) Killed(string folder)
    {
        // The open store still holds the folder itself, so a copy is opened instead. The usings
        // run in reverse, closing the store before its copy is deleted.
        using var copy = TempDir.CopyOf(folder);
        using var s = SqliteSettingsStore.Open(copy.Path);
        return (s.GetInt("game_coins", 0), s.GetInt("coins_pending", 0));
    }

    [Fact]
    public void A_transaction_reaches_the_file_whole_or_not_at_all()
    {
        Prefs.Transaction(() => { Prefs.SetInt("game_coins", 10); Prefs.SetInt("coins_pending", 5); });
        (int, int) midway = default;
        // The file starts at (10, 5). Midway both values are changed in memory, yet a copy of the
        // folder still reads (10, 5); once the outer transaction ends it reads (11, 4). A mix such
        // as (11, 5) would mean the pair was written in two steps.
        Prefs.Transaction(() =>
        {
            Prefs.SetInt("coins_pending", 4);
            // The inner transaction joins the outer one: its end must not write anything, or the
            // copy taken next would show 11.
            Prefs.Transaction(() => Prefs.SetInt("game_coins", 11));
            Assert.Equal(11, Prefs.GetInt("game_coins"));
            midway = Killed(dir.Path);
        });
        Assert.Equal((10, 5), midway);
        Assert.Equal((11, 4), Killed(dir.Path));

        // A change abandoned by an exception leaves neither the file nor the memory copy changed.
        Assert.Throws<InvalidOperationException>(() => Prefs.Transaction(() =>
        {
            Prefs.SetInt("coins_pending", 3);
            Prefs.SetInt("fresh_key", 1);
            throw new InvalidOperationException();
        }));
        Assert.Equal(4, Prefs.GetInt("coins_pending"));
        // This key had no value before the transaction, so undoing it means removing the key, not
        // restoring a number.
        Assert.False(Prefs.HasKey("fresh_key"));
        Reopen();
        Assert.Equal((11, 4), (Prefs.GetInt("game_coins"), Prefs.GetInt("coins_pending")));
        Assert.False(Prefs.HasKey("fresh_key"));
    }
}

/// <summary>
/// One bad row or one failed write, in a file that is otherwise a good database, must not cost the
/// rest of the settings.
/// </summary>
public sealed class DamagedSettingsTests
{
    [Fact]
    public void Rows_that_do_not_hold_their_kind_read_as_defaults_and_the_rest_loads()
    {
        using var dir = new TempDir();
        using (var store = SqliteSettingsStore.Open(dir.Path)) store.SetInt("game_coins", 40);
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // stay open behind the store.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + dir.File(SqliteSettingsStore.FileName) + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Each row breaks its declared kind: a missing value, text for an integer, a missing
            // float, and 99999999999, which is above the largest int, 2147483647.
            cmd.CommandText = "INSERT INTO settings VALUES('a','int',NULL),('b','int','text'),('c','float',NULL),('d','int',99999999999);";
            cmd.ExecuteNonQuery();
        }
        using var reopened = SqliteSettingsStore.Open(dir.Path);
        Assert.Equal(40, reopened.GetInt("game_coins", 0));
        Assert.Equal((-1, -1, -1f, -1), (reopened.GetInt("a", -1), reopened.GetInt("b", -1), reopened.GetFloat("c", -1f), reopened.GetInt("d", -1)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
    }

    [Fact]
    public void A_set_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var dir = new TempDir();
        using var store = SqliteSettingsStore.Open(dir.Path);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + dir.File(SqliteSettingsStore.FileName) + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Makes each insert into the table fail with this text, so a write error can be had on
            // demand while the file stays readable.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON settings BEGIN SELECT RAISE(FAIL, 'disk is full'); END;";
            cmd.ExecuteNonQuery();
        }
        var lines = new List<string>();
        void Listen(string level, string text) => lines.Add(text);
        PlatformLog.Written += Listen;
        try { store.SetInt("game_coins", 7); }
        finally { PlatformLog.Written -= Listen; }
        // The value lives on in memory although the file refused it, so the game keeps playing
        // with 7.
        Assert.Equal(7, store.GetInt("game_coins", 0));
        Assert.Contains(lines, l => l.Contains("could not be saved"));
    }
}

/// <summary>A settings file that is healthy but cannot be used now is never taken for a damaged one.</summary>
public sealed class UnusableSettingsFileTests : IDisposable
{
    readonly TempDir dir = new();
    readonly List<string> log = new();

    public UnusableSettingsFileTests()
    {
        // Closed again at once, so each test begins with a healthy file holding 40 coins and no
        // lock on it.
        using (var s = SqliteSettingsStore.Open(dir.Path)) s.SetInt("game_coins", 40);
        PlatformLog.Written += Listen;
    }

    /// <summary>
    /// The event is static and can be raised on another thread; the lock keeps two adds from
    /// colliding in the list.
    /// </summary>
    void Listen(string level, string text) { lock (log) log.Add(text); }

    public void Dispose()
    {
        PlatformLog.Written -= Listen;
        dir.Dispose();
    }

    string SettingsPath => dir.File(SqliteSettingsStore.FileName);

    /// <summary>
    /// Runs the statements in order and returns the connection still open, so a lock taken by a
    /// BEGIN lasts until the caller disposes it. Closing rolls back the unfinished transaction.
    /// </summary>
    Microsoft.Data.Sqlite.SqliteConnection Holder(params string[] sql)
    {
        var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + SettingsPath + ";Pooling=False");
        c.Open();
        foreach (var line in sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = line;
            cmd.ExecuteNonQuery();
        }
        return c;
    }

    /// <summary>
    /// Needs the folder free of open stores, as it opens its own. No file may have been moved
    /// aside, and the 40 coins from the constructor must still be there.
    /// </summary>
    void AssertNothingLost()
    {
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        using var s = SqliteSettingsStore.Open(dir.Path);
        Assert.Equal(40, s.GetInt("game_coins", 0));
    }

    /// <summary>
    /// The first case reserves writing but may leave reading open; the second shuts readers out as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("BEGIN IMMEDIATE;")]
    [InlineData("PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;")]
    public void A_file_another_program_holds_locked_stops_the_start_with_its_name_and_loses_nothing(params string[] hold)
    {
        // The update sets a value to itself: it makes the transaction a writing one without
        // changing data. The block ends before the final check, which needs the lock gone.
        using (var holder = Holder([.. hold, "UPDATE settings SET value = value WHERE key = 'game_coins';"]))
        {
            var e = Assert.Throws<SettingsFileException>(() => SqliteSettingsStore.Open(dir.Path));
            Assert.Contains(SettingsPath, e.Message);
            Assert.Contains("locked by another program", e.Message);
        }
        AssertNothingLost();
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_does_not_start()
    {
        using var first = SqliteSettingsStore.Open(dir.Path);
        var e = Assert.Throws<SettingsFileException>(() => SqliteSettingsStore.Open(dir.Path));
        Assert.Contains("another copy", e.Message);
        Assert.Contains(dir.Path, e.Message);

        // The same from a real second process.
        var probe = Path.Combine(AppContext.BaseDirectory, "Orvanel.SettingsProbe.dll");
        var psi = new ProcessStartInfo("dotnet", [probe, dir.Path, "game_coins", "1"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Reads to the end before waiting, so the probe cannot stall on a full error pipe while
        // this test waits for its exit.
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("another copy", stderr);
        // The probe was told to set 1, so 40 shows that the refused copy did not get through; the
        // check on the file follows once this store is closed.
        Assert.Equal(40, first.GetInt("game_coins", 0));
        first.Dispose();
        AssertNothingLost();
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_named_as_such()
    {
        File.Delete(SettingsPath);
        // The side files share the name as a prefix and would otherwise be left beside a folder
        // that has no database.
        foreach (var f in Directory.GetFiles(dir.Path, SqliteSettingsStore.FileName + "-*")) File.Delete(f);
        Directory.CreateDirectory(SettingsPath);
        var e = Assert.Throws<SettingsFileException>(() => SqliteSettingsStore.Open(dir.Path));
        Assert.Contains(SettingsPath + " is a folder", e.Message);
        Assert.True(Directory.Exists(SettingsPath));
    }

    [Fact]
    public void A_set_that_finds_the_file_busy_is_kept_and_saved_once_it_is_free()
    {
        // Closed by hand rather than by a using, because the test must look at the file after
        // Dispose has run.
        var store = SqliteSettingsStore.Open(dir.Path);
        using (Holder("BEGIN IMMEDIATE;", "UPDATE settings SET value = value;"))
        {
            store.Transaction(() =>
            {
                store.SetInt("game_coins", 39);
                store.SetInt("coins_pending", 1);
            });
            store.SetInt("level", 3);
            Assert.Equal(39, store.GetInt("game_coins", 0));
            // Two sets from the transaction and one made alone: all three wait in memory.
            Assert.Equal(3, store.UnsavedCount);
        }
        // The holder is gone by now, so the waiting values must be in the file when this returns.
        store.Dispose();
        using var reopened = SqliteSettingsStore.Open(dir.Path);
        Assert.Equal((39, 1, 3), (reopened.GetInt("game_coins", 0), reopened.GetInt("coins_pending", 0), reopened.GetInt("level", 0)));
        Assert.Contains(log, l => l.Contains(SettingsPath) && l.Contains("could not be"));
    }

    [Fact]
    public void NaN_is_refused_without_an_exception_and_memory_and_file_keep_agreeing()
    {
        using (var s = SqliteSettingsStore.Open(dir.Path))
        {
            s.SetFloat("volume", 0.5f);
            // SQLite has no NaN in a column, it becomes NULL, so after a reopen memory and file
            // would disagree. The set is dropped and 0.5 stays, inside a transaction as well;
            // infinity can be stored and is kept.
            s.SetFloat("volume", float.NaN);
            s.Transaction(() => s.SetFloat("volume", float.NaN));
            s.SetFloat("far", float.PositiveInfinity);
            Assert.Equal(0.5f, s.GetFloat("volume", -1));
        }
        using var reopened = SqliteSettingsStore.Open(dir.Path);
        Assert.Equal(0.5f, reopened.GetFloat("volume", -1));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("far", -1));
        Assert.Contains(log, l => l.Contains("NaN"));
    }
}
