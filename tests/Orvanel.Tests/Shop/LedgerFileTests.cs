/*
 * Records a purchase, then tries to open the ledger while a second SQLite connection holds the
 * file exclusively. The open must fail with an exception that names the file, and must not set the
 * ledger aside as broken. Once the lock is gone, the same purchase must still be waiting.
 */
using Microsoft.Data.Sqlite;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Purchases;

/// <summary>A healthy ledger that cannot be used right now keeps its unfinished purchases.</summary>
public sealed class LedgerFileTests
{
    [Fact]
    public void A_ledger_another_program_holds_locked_stops_the_start_and_keeps_its_unfinished_purchase()
    {
        using var dir = new TempDir();
        string? id;
        using (var ledger = StoreLedger.Open(dir.Path)) id = ledger.Record("compra_coins_3", "4.99", "USD");
        Assert.NotNull(id);

        // Without pooling, disposing the connection really closes it and frees the lock for the
        // reopening below.
        using (var holder = new SqliteConnection("Data Source=" + dir.File(StoreLedger.FileName) + ";Pooling=False"))
        {
            holder.Open();
            // The update writes each price back unchanged, so the lock is held by a real write
            // that alters no data. It is never committed.
            foreach (var sql in new[] { "PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;", "UPDATE purchases SET price = price;" })
            {
                using var cmd = holder.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            var e = Assert.Throws<SettingsFileException>(() => StoreLedger.Open(dir.Path));
            Assert.Contains(dir.File(StoreLedger.FileName), e.Message);
            Assert.Contains("locked by another program", e.Message);
        }

        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        using var again = StoreLedger.Open(dir.Path);
        Assert.Equal(id, Assert.Single(again.Unacknowledged()).TransactionId);
    }
}
