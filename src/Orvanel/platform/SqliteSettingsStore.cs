using Microsoft.Data.Sqlite;
using Orvanel.Engine;
using static Orvanel.PlatformServices.Sql;

namespace Orvanel.PlatformServices;

/// <summary>The settings file cannot be used as it stands (busy, in use by another copy, not a file); nothing was changed.</summary>
public sealed class SettingsFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Settings in one SQLite file (table <c>settings</c>: key, kind, value). Every set is committed before it
/// returns; reads come from a copy kept in memory, loaded once at open. While the store is open it holds
/// <see cref="LockFileName"/> in its folder, so a second copy of the game cannot run on the same saves.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";
    public const string LockFileName = "orvanel.lock";
    /// <summary>How long a busy file is waited for, in seconds, before giving up.</summary>
    public const int BusySeconds = 3;
    // After a write found the file busy, later writes only queue up for this long instead of waiting again.
    static readonly TimeSpan retryAfter = TimeSpan.FromSeconds(5);

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter pKey, pKind, pValue;
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    // Inside a transaction: the values the cache held before it, to put back if it is abandoned.
    Dictionary<string, object?>? undo;
    bool transactionFailed;
    // Keys whose value in memory has not reached the file yet (the file was busy or refused the write).
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    DateTime lastFailure = DateTime.MinValue;
    FileStream? folderLock;
    bool disposed;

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

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that SQLite finds corrupt or not a database is moved aside
    /// and a new one made; a busy file, a folder in its place or a second copy of the game throw
    /// <see cref="SettingsFileException"/> and change nothing.
    /// </summary>
    public static SqliteSettingsStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        if (Directory.Exists(path))
            throw new SettingsFileException($"Settings file {path} is a folder, not a file; move it out of the way and start again.");
        var held = LockFolder(folder);
        try
        {
            SqliteSettingsStore store;
            try
            {
                store = OpenFile(path);
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (IsDamaged(e))
            {
                var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                SqliteConnection.ClearAllPools();
                File.Move(path, aside, overwrite: true);
                foreach (var extra in new[] { "-wal", "-shm" })
                    if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
                PlatformLog.Error($"Settings file {path} could not be read ({e.Message}); moved it to {aside} and started with defaults.");
                store = OpenFile(path);
            }
            store.folderLock = held;
            return store;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            held.Dispose();
            throw Primary(e) is 5 or 6
                ? new SettingsFileException($"Settings file {path} is locked by another program (an open sqlite3 shell, a backup tool); " +
                                            $"waited {BusySeconds} s and changed nothing. Close that program and start again.", e)
                : new SettingsFileException($"Settings file {path} cannot be opened: {e.Message}", e);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    static int Primary(Microsoft.Data.Sqlite.SqliteException e) => e.SqliteErrorCode & 0xFF;

    // Only what SQLite itself calls damaged may be moved aside; busy or unreachable files are the player's still.
    static bool IsDamaged(Microsoft.Data.Sqlite.SqliteException e) => Primary(e) is 11 or 26;

    static FileStream LockFolder(string folder)
    {
        var path = System.IO.Path.Combine(folder, LockFileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new SettingsFileException($"The data folder {folder} is in use by another copy of Orvanel (it holds {path}); " +
                                            "close that copy first, or start this one with another --data-dir.", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SettingsFileException($"The data folder {folder} cannot be written: {e.Message}", e);
        }
    }

    static SqliteSettingsStore OpenFile(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = BusySeconds }.ToString());
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode: a commit survives the process being killed; only a power cut can lose the last ones.
            Exec(c, "PRAGMA synchronous=NORMAL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK(kind IN ('int','float','string')), value);");
            // A program that holds the write lock now would make every set of this run wait; better to say so at once.
            Exec(c, "BEGIN IMMEDIATE;");
            Exec(c, "ROLLBACK;");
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
        if (undo == null && unsaved.Count > 0)
        {
            // Earlier values are still owed to the file: they go first, together with this one.
            unsaved.Add(key);
            FlushUnsaved();
            return;
        }
        if (Upsert(key, kind, value)) return;
        if (undo != null) transactionFailed = true;
        else Failed([key]);
    }

    bool Upsert(string key, string kind, object value)
    {
        pKey.Value = key;
        pKind.Value = kind;
        pValue.SqliteType = kind switch { "int" => SqliteType.Integer, "float" => SqliteType.Real, _ => SqliteType.Text };
        pValue.Value = value;
        try
        {
            upsert.ExecuteNonQuery();
            return true;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // A full disk, a vanished folder or a busy file must not stop the game; the value holds in memory
            // and is written again with the next set.
            if (unsaved.Count == 0) PlatformLog.Error($"Setting \"{key}\" could not be saved to {Path}: {e.Message}");
            return false;
        }
    }

    bool Upsert(string key) => cache[key] switch
    {
        int i => Upsert(key, "int", (long)i),
        float f => Upsert(key, "float", (double)f),
        var v => Upsert(key, "string", v),
    };

    void Failed(IEnumerable<string> keys)
    {
        unsaved.UnionWith(keys);
        lastFailure = DateTime.UtcNow;
    }

    /// <summary>Writes every value still owed to the file, in one commit; true when none is left.</summary>
    bool FlushUnsaved(bool now = false)
    {
        if (unsaved.Count == 0) return true;
        if (!now && DateTime.UtcNow - lastFailure < retryAfter) return false;
        bool ok = false;
        try
        {
            Exec(connection, "BEGIN IMMEDIATE;");
            ok = true;
            foreach (var key in unsaved)
                if (cache.ContainsKey(key) && !Upsert(key)) { ok = false; break; }
            if (ok) Exec(connection, "COMMIT;");
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            ok = false;
        }
        if (!ok)
        {
            Rollback();
            lastFailure = DateTime.UtcNow;
            return false;
        }
        PlatformLog.Info($"Settings saved to {Path} again ({unsaved.Count} waiting values).");
        unsaved.Clear();
        return true;
    }

    /// <summary>How many values are held only in memory because the file would not take them.</summary>
    public int UnsavedCount => unsaved.Count;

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
            if (unsaved.Count > 0 && !FlushUnsaved()) transactionFailed = true;
            else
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
                // Nothing of it reaches the file now; the values hold in memory and are written together later.
                Rollback();
                Failed(undo.Keys);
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
                Failed(undo.Keys);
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
        if (float.IsNaN(value))
        {
            // SQLite has no NaN; refused here, so memory and file keep agreeing.
            PlatformLog.Warn($"Setting \"{key}\": NaN is not a number that can be stored; the value is left as it was.");
            return;
        }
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
        if (disposed) return;
        disposed = true;
        if (!FlushUnsaved(now: true))
            PlatformLog.Error($"{unsaved.Count} settings could not be saved to {Path} before closing it: {string.Join(", ", unsaved)}");
        upsert.Dispose();
        connection.Dispose();
        folderLock?.Dispose();
        folderLock = null;
    }
}
