using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Orvanel.Engine;
using static Orvanel.PlatformServices.Sql;

namespace Orvanel.PlatformServices;

/// <summary>
/// The sandbox store's own record of purchases, one SQLite file beside the settings. A purchase is written,
/// committed, before the game hears of it, and marked acknowledged only after the game has finished with it,
/// so a purchase the game never finished is found again at the next start.
/// </summary>
public sealed class StoreLedger : IDisposable
{
    public const string FileName = "store.db";

    readonly SqliteConnection connection;

    public string Path { get; }

    StoreLedger(string path, SqliteConnection c)
    {
        Path = path;
        connection = c;
    }

    public sealed record Entry(string TransactionId, string ProductId, string Price, string Currency, string BoughtUtc, string? AcknowledgedUtc);

    /// <summary>
    /// Opens the ledger in <paramref name="folder"/>. A file SQLite finds corrupt or not a database is moved aside
    /// and a new one begun; a file that is busy or cannot be opened throws <see cref="SettingsFileException"/> and is left as it is.
    /// </summary>
    public static StoreLedger Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            return OpenFile(path);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when ((e.SqliteErrorCode & 0xFF) is not (11 or 26))
        {
            // Its unfinished purchases are still owed to the player: a new ledger would forget them.
            throw new SettingsFileException((e.SqliteErrorCode & 0xFF) is 5 or 6
                ? $"Store ledger {path} is locked by another program; waited {SqliteSettingsStore.BusySeconds} s and changed nothing. Close that program and start again."
                : $"Store ledger {path} cannot be opened: {e.Message}", e);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            SqliteConnection.ClearAllPools();
            File.Move(path, aside, overwrite: true);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
            PlatformLog.Error($"Store ledger {path} could not be read ({e.Message}); moved it to {aside} and began a new one.");
            return OpenFile(path);
        }
    }

    static StoreLedger OpenFile(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = SqliteSettingsStore.BusySeconds }.ToString());
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=NORMAL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS purchases(" +
                    "transaction_id TEXT PRIMARY KEY NOT NULL, product_id TEXT NOT NULL, price TEXT NOT NULL, currency TEXT NOT NULL, " +
                    "sandbox INTEGER NOT NULL DEFAULT 1, bought_utc TEXT NOT NULL, acknowledged_utc TEXT);");
            // Reads the table once, so that a damaged file shows itself here and not in the middle of a purchase.
            Exec(c, "SELECT count(*) FROM purchases;");
            return new StoreLedger(path, c);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    public static string NewTransactionId() =>
        "SBX-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" +
        Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();

    static string Now() => DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Records a paid purchase; returns its transaction id, or null when the file refused it.</summary>
    public string? Record(string productId, string price, string currency)
    {
        var id = NewTransactionId();
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT INTO purchases(transaction_id, product_id, price, currency, bought_utc) VALUES($id, $p, $price, $cur, $t);";
            cmd.Parameters.AddWithValue("$id", id);
            cmd.Parameters.AddWithValue("$p", productId);
            cmd.Parameters.AddWithValue("$price", price);
            cmd.Parameters.AddWithValue("$cur", currency);
            cmd.Parameters.AddWithValue("$t", Now());
            cmd.ExecuteNonQuery();
            return id;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            PlatformLog.Error($"Store ledger {Path}: purchase of {productId} could not be recorded: {e.Message}");
            return null;
        }
    }

    /// <summary>Marks a purchase finished by the game; false when the file refused it (it is then delivered again).</summary>
    public bool Acknowledge(string transactionId)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "UPDATE purchases SET acknowledged_utc = $t WHERE transaction_id = $id AND acknowledged_utc IS NULL;";
            cmd.Parameters.AddWithValue("$id", transactionId);
            cmd.Parameters.AddWithValue("$t", Now());
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            PlatformLog.Error($"Store ledger {Path}: purchase {transactionId} could not be marked finished: {e.Message}");
            return false;
        }
    }

    public List<Entry> All() => Query("SELECT transaction_id, product_id, price, currency, bought_utc, acknowledged_utc FROM purchases ORDER BY rowid;");

    public List<Entry> Unacknowledged() =>
        Query("SELECT transaction_id, product_id, price, currency, bought_utc, acknowledged_utc FROM purchases WHERE acknowledged_utc IS NULL ORDER BY rowid;");

    List<Entry> Query(string sql)
    {
        var list = new List<Entry>();
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            while (r.Read())
                list.Add(new Entry(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5)));
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            PlatformLog.Error($"Store ledger {Path} could not be read: {e.Message}");
        }
        return list;
    }

    public void Dispose() => connection.Dispose();
}
