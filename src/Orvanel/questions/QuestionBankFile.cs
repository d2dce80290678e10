/*
 * Packs questions into the zip that DataBaseAccess installs, and unpacks such a zip for reading.
 * Build writes the SQLite file into a temporary folder of its own, zips it into the output folder
 * and removes the temporary folder; ReadQuestions goes the other way through a similar folder.
 * Both directions use QuerysBDD.TAULA, so the table name stays the one the game queries. Every
 * connection must be closed before its file is zipped or its folder deleted, which the nested
 * using blocks ensure.
 */
using System.IO.Compression;
using Sql = Microsoft.Data.Sqlite;

namespace Orvanel;

/// <summary>
/// Writes a packaged question bank (XX.zip holding the SQLite file XX.rar) and reads one back. The same
/// questions give the same bytes: rows in source order, VACUUM, a fixed entry time.
/// </summary>
public static class QuestionBankFile
{
    static readonly DateTimeOffset entryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    // A regular file, rw-r--r--, whatever machine builds it.
    const int EntryAttributes = unchecked((int)0x81A40000);

    /// <summary>Builds <c>CODE.zip</c> in <paramref name="outDir"/>; returns its path.</summary>
    public static string Build(IEnumerable<BankQuestion> questions, string code, string outDir)
    {
        // DataBaseAccess upper-cases the language code the same way and compares the entry name
        // exactly, so "es" has to give ES.zip holding ES.rar.
        var name = code.ToUpperInvariant();
        Directory.CreateDirectory(outDir);
        var work = Path.Combine(Path.GetTempPath(), "orvanel-bank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var rar = Path.Combine(work, name + ".rar");
            WriteDatabase(rar, questions);
            var zip = Path.Combine(outDir, name + ".zip");
            WriteZip(rar, zip);
            return zip;
        }
        finally
        {
            // Runs after a failure too, so a bad question leaves no temporary files behind.
            Directory.Delete(work, true);
        }
    }

    /// <summary>The table the game reads, with question and right answer encoded.</summary>
    public static void WriteDatabase(string path, IEnumerable<BankQuestion> questions)
    {
        // CREATE TABLE would fail on a database that already holds the table.
        if (File.Exists(path)) File.Delete(path);
        using (var c = Open(path))
        {
            Exec(c, "CREATE TABLE " + QuerysBDD.TAULA + " (dificultat INTEGER, pregunta TEXT, solucio TEXT, " +
                    "resposta1 TEXT, resposta2 TEXT, resposta3 TEXT, tema TEXT);");
            // One transaction covers all the inserts; if a row throws, disposing it without Commit
            // rolls everything back.
            using (var tx = c.BeginTransaction())
            using (var insert = c.CreateCommand())
            {
                // Microsoft.Data.Sqlite refuses to execute a command that does not carry the
                // connection's open transaction.
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO " + QuerysBDD.TAULA +
                                     " (dificultat, pregunta, solucio, resposta1, resposta2, resposta3, tema) VALUES ($d, $p, $s, $r1, $r2, $r3, $t);";
                // The parameters are created once and only their values change per row, so the
                // same command serves every insert.
                var pd = insert.Parameters.Add("$d", Sql.SqliteType.Integer);
                var pp = insert.Parameters.Add("$p", Sql.SqliteType.Text);
                var ps = insert.Parameters.Add("$s", Sql.SqliteType.Text);
                var p1 = insert.Parameters.Add("$r1", Sql.SqliteType.Text);
                var p2 = insert.Parameters.Add("$r2", Sql.SqliteType.Text);
                var p3 = insert.Parameters.Add("$r3", Sql.SqliteType.Text);
                var pt = insert.Parameters.Add("$t", Sql.SqliteType.Text);
                foreach (var q in questions)
                {
                    pd.Value = q.Dificultat;
                    // Only the question and the right answer are encoded; the wrong answers and
                    // the subject are stored as given.
                    pp.Value = StringUtil.EncryptForBank(q.Pregunta);
                    ps.Value = StringUtil.EncryptForBank(q.Solucio);
                    p1.Value = q.Resposta1;
                    p2.Value = q.Resposta2;
                    p3.Value = q.Resposta3;
                    pt.Value = q.Tema;
                    insert.ExecuteNonQuery();
                }
                tx.Commit();
            }
            // The game picks rows by a range of dificultat, which this index serves.
            Exec(c, "CREATE INDEX preguntes_dificultat ON " + QuerysBDD.TAULA + " (dificultat);");
            // SQLite rejects VACUUM inside a transaction, so it has to come after the commit
            // above.
            Exec(c, "VACUUM;");
        }
    }

    /// <summary>Zips <paramref name="rarPath"/> alone, at the root of the archive.</summary>
    public static void WriteZip(string rarPath, string zipPath)
    {
        var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so the buffer is complete only
        // after this block; leaveOpen keeps the stream usable from then on.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(Path.GetFileName(rarPath), CompressionLevel.SmallestSize);
            entry.LastWriteTime = entryTime;
            entry.ExternalAttributes = EntryAttributes;
            using var output = entry.Open();
            using var input = File.OpenRead(rarPath);
            input.CopyTo(output);
        }
        // The bytes go to a side file first and are then moved over the target, so a write that
        // breaks off halfway leaves the previous zip as it was.
        var part = zipPath + ".part";
        File.WriteAllBytes(part, buffer.ToArray());
        File.Move(part, zipPath, overwrite: true);
    }

    /// <summary>The questions of a packaged bank, decoded as the game decodes them, in table order.</summary>
    public static List<BankQuestion> ReadQuestions(string zipPath)
    {
        var work = Path.Combine(Path.GetTempPath(), "orvanel-bank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // The entry name is derived from the zip's own name: es.zip must hold ES.rar, and a
            // renamed zip is therefore refused below.
            var expected = Path.GetFileNameWithoutExtension(zipPath).ToUpperInvariant() + ".rar";
            var rar = Path.Combine(work, expected);
            using (var zip = ZipFile.OpenRead(zipPath))
            {
                var entry = zip.GetEntry(expected) ?? throw new InvalidDataException($"{zipPath} holds no {expected} at its root.");
                entry.ExtractToFile(rar);
            }
            var list = new List<BankQuestion>();
            using (var c = Open(rar, readOnly: true))
            using (var cmd = c.CreateCommand())
            {
                // Rows were inserted in source order, and without ORDER BY SQLite promises no
                // order at all.
                cmd.CommandText = "SELECT dificultat, pregunta, solucio, resposta1, resposta2, resposta3, tema FROM " +
                                  QuerysBDD.TAULA + " ORDER BY rowid;";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    // GetString throws on a NULL column, so NULL is passed on as null and becomes
                    // an empty string in the BankQuestion.
                    string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
                    // QuerysBDD builds its record through this same constructor, so a text that
                    // fails to decode there throws here and ends the whole read.
                    var p = new preguntes(r.GetInt32(0), Text(1), Text(2), Text(3), Text(4), Text(5)) { tema = Text(6) };
                    list.Add(new BankQuestion(p.dificultat, p.tema ?? "", p.pregunta ?? "", p.solucio ?? "",
                        p.resposta1 ?? "", p.resposta2 ?? "", p.resposta3 ?? ""));
                }
            }
            return list;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    static Sql.SqliteConnection Open(string path, bool readOnly = false)
    {
        // A pooled connection would keep the file open after Dispose, and on Windows that blocks
        // deleting the work folder. Read-only mode also fails on a missing file instead of
        // creating an empty one.
        var c = new Sql.SqliteConnection(new Sql.SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? Sql.SqliteOpenMode.ReadOnly : Sql.SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    static void Exec(Sql.SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
