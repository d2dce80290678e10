using Microsoft.Data.Sqlite;
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// Settings in one SQLite file (table <c>settings</c>: key, kind, value). Every set is committed before it
/// returns; reads come from a copy kept in memory, loaded once at open.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter pKey, pKind, pValue;
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    // Inside a transaction: the values the cache held before it, to put back if it is abandoned.
    Dictionary<string, object?>? undo;
    bool transactionFailed;

    public string Path { get; }

    SqliteSettingsStore(string path, SqliteConnection c)
    {
        Path = path;
        connection = c;
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, kind, value) VALUES($k, $t, $v) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$t", SqliteType.Text);
        pValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        upsert.Prepare();
    }

    /// <summary>Opens the store in <paramref name="folder"/>; an unreadable file is moved aside and a new one made.</summary>
    public static SqliteSettingsStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or FormatException)
        {
            var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            SqliteConnection.ClearAllPools();
            File.Move(path, aside, overwrite: true);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
            PlatformLog.Error($"Settings file {path} could not be read ({e.Message}); moved it to {aside} and started with defaults.");
            return OpenFile(path);
        }
    }

    static SqliteSettingsStore OpenFile(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode: a commit survives the process being killed; only a power cut can lose the last ones.
            Exec(c, "PRAGMA synchronous=NORMAL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK(kind IN ('int','float','string')), value);");
            var store = new SqliteSettingsStore(path, c);
            store.Load();
            return store;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void Load()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            var key = r.GetString(0);
            var raw = r.IsDBNull(2) ? null : r.GetValue(2);
            object? v = (r.GetString(1), raw) switch
            {
                ("int", long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
                ("float", double d) => (float)d,
                ("float", long l) => (float)l,
                ("string", null) => "",
                ("string", string t) => t,
                _ => null,
            };
            // A row that does not hold its kind reads as absent; the rest of the file is still good.
            if (v != null) cache[key] = v;
            else PlatformLog.Warn($"Setting \"{key}\" in {Path} holds no usable {r.GetString(1)} value; its default is used.");
        }
    }

    void Write(string key, string kind, object value, object boxed)
    {
        if (undo != null && !undo.ContainsKey(key)) undo[key] = cache.TryGetValue(key, out var old) ? old : null;
        cache[key] = boxed;
        if (transactionFailed) return;
        pKey.Value = key;
        pKind.Value = kind;
        pValue.SqliteType = kind switch { "int" => SqliteType.Integer, "float" => SqliteType.Real, _ => SqliteType.Text };
        pValue.Value = value;
        try
        {
            upsert.ExecuteNonQuery();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // A full disk or a vanished folder must not stop the game; the value holds for this run.
            PlatformLog.Error($"Setting \"{key}\" could not be saved to {Path}: {e.Message}");
            if (undo != null) transactionFailed = true;
        }
    }

    public void Transaction(Action change)
    {
        if (undo != null)
        {
            change();
            return;
        }
        undo = new Dictionary<string, object?>(StringComparer.Ordinal);
        transactionFailed = false;
        try
        {
            try
            {
                Exec(connection, "BEGIN IMMEDIATE;");
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                PlatformLog.Error($"Settings in {Path} could not be changed together: {e.Message}");
                transactionFailed = true;
            }
            try
            {
                change();
            }
            catch
            {
                Rollback();
                foreach (var (k, v) in undo)
                    if (v == null) cache.Remove(k);
                    else cache[k] = v;
                throw;
            }
            if (transactionFailed)
            {
                // Nothing of it reaches the file; like a single failed set, the values hold for this run.
                Rollback();
                return;
            }
            try
            {
                Exec(connection, "COMMIT;");
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                PlatformLog.Error($"Settings could not be saved to {Path}: {e.Message}");
                Rollback();
            }
        }
        finally
        {
            undo = null;
            transactionFailed = false;
        }
    }

    void Rollback()
    {
        try
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Exec(connection, "ROLLBACK;");
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            PlatformLog.Error($"Settings in {Path}: rollback failed: {e.Message}");
        }
    }

    // A value stored under another type reads as absent, as the caller's default.
    public int GetInt(string key, int d) => cache.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d) => cache.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d) => cache.TryGetValue(key, out var v) && v is string s ? s : d;
    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (cache.TryGetValue(key, out var v) && v is int i && i == value) return;
        Write(key, "int", (long)value, value);
    }

    public void SetFloat(string key, float value)
    {
        if (cache.TryGetValue(key, out var v) && v is float f && f.Equals(value)) return;
        Write(key, "float", (double)value, value);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (cache.TryGetValue(key, out var v) && v is string s && s == value) return;
        Write(key, "string", value, value);
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }
}
