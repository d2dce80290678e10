using System.Globalization;
using Microsoft.Data.Sqlite;
using Orvanel.Engine;
// The game has its own SqliteException for question banks; this one is the driver's.
using SqliteError = Microsoft.Data.Sqlite.SqliteException;
using static Orvanel.PlatformServices.Sql;

namespace Orvanel;

/// <summary>One score of a leaderboard; <see cref="Player"/> is empty for a score kept before any profile existed.</summary>
public readonly record struct ScoreEntry(string Player, long Score, DateTime At);

/// <summary>Stored state of one achievement.</summary>
public readonly record struct AchievementProgress(int Steps, double Percent, DateTime? UnlockedAt)
{
    public bool Unlocked => UnlockedAt != null;
}

/// <summary>
/// The local profile, scores and achievements in one SQLite file of the player's data folder. Every change is
/// one committed transaction, so a killed process leaves the last complete state.
/// </summary>
public sealed class ServicesStore : IDisposable
{
    public const string FileName = "services.db";
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    readonly SqliteConnection connection;

    public string? Path { get; }
    public string? ProfileName { get; private set; }

    ServicesStore(string? path, SqliteConnection c)
    {
        Path = path;
        connection = c;
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A damaged file is moved aside and a new one made; a file that
    /// cannot be opened at all gives a store that lives only in memory for this run.
    /// </summary>
    public static ServicesStore Open(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            try
            {
                return OpenFile(path);
            }
            catch (Exception e) when (IsDamage(e))
            {
                var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                SqliteConnection.ClearAllPools();
                File.Move(path, aside, overwrite: true);
                foreach (var extra in new[] { "-wal", "-shm" })
                    if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
                PlatformLog.Error($"Game services file {path} is damaged ({e.Message}); moved it to {aside} and started afresh.");
                return OpenFile(path);
            }
        }
        catch (Exception e) when (e is SqliteError or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            PlatformLog.Error($"Game services file {path} could not be opened ({e.Message}); nothing is saved this run.");
            return InMemory();
        }
    }

    public static ServicesStore InMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        CreateTables(c);
        return new ServicesStore(null, c);
    }

    static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteError { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    static ServicesStore OpenFile(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            // In WAL mode NORMAL keeps every commit through a killed process; only a power cut may lose the last ones.
            Exec(c, "PRAGMA synchronous=NORMAL;");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException("integrity check: " + result);
            }
            CreateTables(c);
            var store = new ServicesStore(path, c);
            store.ProfileName = store.ReadProfile();
            return store;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static void CreateTables(SqliteConnection c)
    {
        Exec(c, "CREATE TABLE IF NOT EXISTS profile(slot INTEGER PRIMARY KEY CHECK(slot = 1), name TEXT NOT NULL, created TEXT NOT NULL);");
        Exec(c, "CREATE TABLE IF NOT EXISTS scores(board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL, " +
                "PRIMARY KEY(board, player, score));");
        Exec(c, "CREATE TABLE IF NOT EXISTS achievements(id TEXT PRIMARY KEY NOT NULL, steps INTEGER NOT NULL, percent REAL NOT NULL, unlocked TEXT);");
    }

    SqliteCommand Command(string sql, params (string name, object? value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);

    static DateTime ParseStamp(string s) =>
        DateTime.ParseExact(s, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    string? ReadProfile()
    {
        using var cmd = Command("SELECT name FROM profile WHERE slot = 1;");
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Saves the profile and gives it the scores kept while there was none.</summary>
    public void CreateProfile(string name, DateTime at)
    {
        using var tx = connection.BeginTransaction();
        using (var cmd = Command("INSERT INTO profile(slot, name, created) VALUES(1, $n, $t) " +
                                 "ON CONFLICT(slot) DO UPDATE SET name = excluded.name;", ("$n", name), ("$t", Stamp(at))))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        using (var cmd = Command("UPDATE OR IGNORE scores SET player = $n WHERE player = '';", ("$n", name)))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        using (var cmd = Command("DELETE FROM scores WHERE player = '';"))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        ProfileName = name;
    }

    /// <summary>Keeps a score once per player; the date is the first time it was reached.</summary>
    public void AddScore(string board, string player, long score, DateTime at)
    {
        using var cmd = Command("INSERT OR IGNORE INTO scores(board, player, score, at) VALUES($b, $p, $s, $t);",
            ("$b", board), ("$p", player), ("$s", score), ("$t", Stamp(at)));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The best scores of a board, highest first; an equal score reached earlier ranks first.</summary>
    public List<ScoreEntry> TopScores(string board, int count)
    {
        using var cmd = Command("SELECT player, score, at FROM scores WHERE board = $b ORDER BY score DESC, at ASC LIMIT $n;",
            ("$b", board), ("$n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<ScoreEntry>();
        while (r.Read()) list.Add(new ScoreEntry(r.GetString(0), r.GetInt64(1), ParseStamp(r.GetString(2))));
        return list;
    }

    public AchievementProgress GetAchievement(string id)
    {
        using var cmd = Command("SELECT steps, percent, unlocked FROM achievements WHERE id = $i;", ("$i", id));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return default;
        return new AchievementProgress(r.GetInt32(0), r.GetDouble(1), r.IsDBNull(2) ? null : ParseStamp(r.GetString(2)));
    }

    public void SaveAchievement(string id, AchievementProgress p)
    {
        using var cmd = Command("INSERT INTO achievements(id, steps, percent, unlocked) VALUES($i, $s, $p, $u) " +
                                "ON CONFLICT(id) DO UPDATE SET steps = excluded.steps, percent = excluded.percent, unlocked = excluded.unlocked;",
            ("$i", id), ("$s", p.Steps), ("$p", p.Percent), ("$u", p.UnlockedAt is { } u ? Stamp(u) : null));
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => connection.Dispose();
}
