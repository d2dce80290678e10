using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using SqlError = Microsoft.Data.Sqlite.SqliteException;
using Orvanel.Engine;
using static Orvanel.PlatformServices.Sql;

namespace Orvanel;

/// <summary>
/// The questions the player has already been given, per language, so that later games draw others first.
/// Kept in a file of its own in the data folder (<c>seen.db</c>, table
/// <c>seen(lang, qkey, dificultat, seq)</c>): at most <see cref="MaxRemembered"/> per language, the oldest
/// forgotten first. Every change is committed before it returns; a file that cannot be used leaves the
/// memory working for this run only, and never stops a draw.
/// </summary>
public static class SeenQuestions
{
    public const string FileName = "seen.db";

    /// <summary>Per language; above every bank's size, so that a whole bank is remembered.</summary>
    public const int MaxRemembered = 3000;

    sealed class Memory
    {
        public readonly Dictionary<string, long> SeqOf = new(StringComparer.Ordinal);
        public readonly SortedDictionary<long, (string Key, int Dificultat)> BySeq = new();
        public long NextSeq = 1;
    }

    static string? openFolder;
    static SqliteConnection? connection;
    static SqliteCommand? upsert;
    static bool writeFailed;
    static readonly Dictionary<string, Memory> memories = new(StringComparer.Ordinal);

    /// <summary>
    /// The key of a question: its text as the bank stores it (encoded), hashed. A bank never holds one text
    /// twice, and a whole band can be checked without decoding it.
    /// </summary>
    public static string KeyOf(string storedQuestion)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(storedQuestion), hash);
        return Convert.ToHexString(hash[..8]);
    }

    public static bool IsSeen(string lang, string key, out long seq) => For(lang).SeqOf.TryGetValue(key, out seq);

    public static int Count(string lang) => For(lang).SeqOf.Count;

    /// <summary>Notes a question as just seen (again); forgets the oldest beyond the bound.</summary>
    public static void Remember(string lang, string key, int dificultat)
    {
        var m = For(lang);
        if (m.SeqOf.Remove(key, out var old)) m.BySeq.Remove(old);
        long seq = m.NextSeq++;
        m.SeqOf[key] = seq;
        m.BySeq[seq] = (key, dificultat);
        long cut = 0;
        while (m.SeqOf.Count > MaxRemembered)
        {
            var (oldest, e) = m.BySeq.First();
            m.BySeq.Remove(oldest);
            m.SeqOf.Remove(e.Key);
            cut = oldest;
        }
        Write(c =>
        {
            if (cut > 0)
            {
                using var tx = c.BeginTransaction();
                Upsert(c, tx, lang, key, dificultat, seq);
                using (var delete = c.CreateCommand())
                {
                    delete.Transaction = tx;
                    delete.CommandText = "DELETE FROM seen WHERE lang = $l AND seq <= $s;";
                    delete.Parameters.AddWithValue("$l", lang);
                    delete.Parameters.AddWithValue("$s", cut);
                    delete.ExecuteNonQuery();
                }
                tx.Commit();
            }
            else Upsert(c, null, lang, key, dificultat, seq);
        });
    }

    static void Upsert(SqliteConnection c, SqliteTransaction? tx, string lang, string key, int dificultat, long seq)
    {
        if (upsert == null)
        {
            upsert = c.CreateCommand();
            upsert.CommandText = "INSERT INTO seen(lang, qkey, dificultat, seq) VALUES($l, $k, $d, $s) " +
                                 "ON CONFLICT(lang, qkey) DO UPDATE SET dificultat = excluded.dificultat, seq = excluded.seq;";
            foreach (var name in new[] { "$l", "$k", "$d", "$s" }) upsert.Parameters.Add(new SqliteParameter { ParameterName = name });
            upsert.Prepare();
        }
        upsert.Transaction = tx;
        upsert.Parameters["$l"].Value = lang;
        upsert.Parameters["$k"].Value = key;
        upsert.Parameters["$d"].Value = dificultat;
        upsert.Parameters["$s"].Value = seq;
        upsert.ExecuteNonQuery();
    }

    /// <summary>Closes the file; the next use opens it again (from wherever the data folder is then).</summary>
    public static void Close()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
        openFolder = null;
        writeFailed = false;
        memories.Clear();
    }

    static Memory For(string lang)
    {
        var folder = AppInfo.PersistentDataPath;
        if (openFolder != folder)
        {
            Close();
            openFolder = folder;
            connection = Open(folder);
        }
        if (memories.TryGetValue(lang, out var m)) return m;
        m = new Memory();
        memories[lang] = m;
        if (connection == null) return m;
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT qkey, dificultat, seq FROM seen WHERE lang = $l ORDER BY seq;";
            cmd.Parameters.AddWithValue("$l", lang);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(2)) continue;
                var key = r.GetString(0);
                long seq = r.GetInt64(2);
                if (m.SeqOf.ContainsKey(key) || m.BySeq.ContainsKey(seq)) continue;
                m.SeqOf[key] = seq;
                m.BySeq[seq] = (key, r.IsDBNull(1) ? 0 : r.GetInt32(1));
                m.NextSeq = Math.Max(m.NextSeq, seq + 1);
            }
        }
        catch (Exception e) when (e is SqlError or InvalidCastException or FormatException or OverflowException)
        {
            PlatformLog.Error($"Seen questions of \"{lang}\" could not be read from {FileName} ({e.Message}); starting afresh for them.");
        }
        return m;
    }

    static SqliteConnection? Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return OpenFile(path);
        }
        catch (SqlError e) when ((e.SqliteErrorCode & 0xFF) is not (11 or 26))
        {
            // Busy or out of reach, not damaged: the file is the player's still and stays as it is.
            PlatformLog.Error($"Seen questions file {path} cannot be used ({e.Message}); they are kept for this run only.");
            return null;
        }
        catch (SqlError e)
        {
            try
            {
                var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                foreach (var extra in new[] { "", "-wal", "-shm" })
                    if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
                PlatformLog.Error($"Seen questions file {path} could not be read ({e.Message}); moved it to {aside}.");
                return OpenFile(path);
            }
            catch (Exception again) when (again is SqlError or IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"Seen questions file {path} cannot be used ({again.Message}); they are kept for this run only.");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Seen questions file {path} cannot be used ({e.Message}); they are kept for this run only.");
            return null;
        }
    }

    static SqliteConnection OpenFile(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = PlatformServices.SqliteSettingsStore.BusySeconds }.ToString());
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=NORMAL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS seen(lang TEXT NOT NULL, qkey TEXT NOT NULL, dificultat INTEGER, seq INTEGER NOT NULL, PRIMARY KEY(lang, qkey));");
            Exec(c, "CREATE INDEX IF NOT EXISTS seen_by_age ON seen(lang, seq);");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static void Write(Action<SqliteConnection> change)
    {
        if (connection == null) return;
        try
        {
            change(connection);
        }
        catch (SqlError e)
        {
            // A full disk must not stop the game; the memory holds for this run.
            if (!writeFailed) PlatformLog.Error($"Seen questions could not be saved to {FileName}: {e.Message}");
            writeFailed = true;
        }
    }
}
