/*
 * Compares QuerysBDD.GetQuestion with a similar query run directly, and prints the ratio of their
 * medians. It lays out a temporary assets and data folder, puts a question bank in it and points
 * the process-wide settings at both. The first draw installs the bank, and the direct connection
 * then opens that installed copy, so the two measurements can't change places. The finally block
 * puts the saved globals back and removes the folder.
 */
using Microsoft.Data.Sqlite;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Bench;

/// <summary>
/// One question draw on the English bank, against the bare SELECT on a connection kept open: what the
/// per-draw connection, decoding, shuffling and the two settings writes cost on top.
/// </summary>
public static class QuestionBench
{
    public static void Run()
    {
        var root = FindRoot();
        var work = Path.Combine(Path.GetTempPath(), "orvanel-bench-q-" + Guid.NewGuid().ToString("N")[..8]);
        var assets = Path.Combine(work, "assets");
        var data = Path.Combine(work, "data");
        var packaged = Path.Combine(assets, DataBaseAccess.PackagedFolder);
        Directory.CreateDirectory(packaged);
        Directory.CreateDirectory(data);

        // Read before anything below changes them, since these are statics that outlive the run.
        var previousDebug = Logs.isDebug;
        var previousPersistent = AppInfo.PersistentDataPath;
        var previousStore = Prefs.Store;
        GameConfig.Load(Path.Combine(root, "assets"));
        var bank = PrepareBank(root, packaged);

        var store = SqliteSettingsStore.Open(data);
        var rt = new Runtime(assets);
        try
        {
            Prefs.Store = store;
            AppInfo.PersistentDataPath = data;
            Idioma.ResourceLoader = _ => null;
            Prefs.SetString(Idioma.IDIOMA, Idioma.ENGLISH);
            // As a release build runs: the debug log off, only the platform's own lines.
            Logs.isDebug = false;
            Console.WriteLine($"question bank: {bank}");

            // Timed apart from the loop because it includes installing the bank, which would
            // otherwise show up as an outlier in the draws.
            var t0 = System.Diagnostics.Stopwatch.StartNew();
            if (!QuerysBDD.GetQuestion(1)) throw new InvalidOperationException("No question: " + QuerysBDD.LastProblem);
            Console.WriteLine($"{"first GetQuestion (installs EN.rar)",-48} {t0.Elapsed.TotalMilliseconds,9:0.00} ms");

            int level = 0;
            var draw = Harness.Measure("GetQuestion, levels 1 to 7 in turn", 3000, () =>
            {
                // Cycles 1 to 7: 0 gives 1, 6 gives 7, and 7 % 7 + 1 starts again at 1.
                level = level % 7 + 1;
                if (!QuerysBDD.GetQuestion(level)) throw new InvalidOperationException("No question: " + QuerysBDD.LastProblem);
            });

            // Built before the timing, so that putting the SQL together is not charged to the bare
            // SELECT; index 0 holds level 1.
            var queries = Enumerable.Range(1, 7).Select(n => "select * from " + QuerysBDD.TAULA + " where " +
                QuerysBDD.getDificultatWhere(n) + " AND tema != '' ORDER BY RANDOM() LIMIT 1;").ToArray();
            // Without pooling, disposing really closes the file, and that happens on leaving the
            // try block, before the finally block deletes the folder.
            using var connection = new SqliteConnection($"Data Source={DataBaseAccess.getDBInstallPath()};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var select = connection.CreateCommand();
            int q = 0;
            var bare = Harness.Measure("the same SELECT on an open connection", 3000, () =>
            {
                select.CommandText = queries[q++ % 7];
                using var r = select.ExecuteReader();
                if (!r.Read()) throw new InvalidOperationException("empty band");
                // Fetches every column, so that the bare figure includes reading the row and not
                // just finding it.
                for (int i = 0; i < r.FieldCount; i++) r.GetValue(i);
            });
            // A draw median of 1.5 ms against a bare median of 0.5 ms prints 3.0 x.
            Console.WriteLine($"{"GetQuestion / bare SELECT (medians)",-48} {draw.MedianMs / bare.MedianMs,9:0.0} x   (target: GetQuestion median at most 2 ms)");
        }
        finally
        {
            rt.Shutdown();
            store.Dispose();
            Prefs.Store = previousStore;
            AppInfo.PersistentDataPath = previousPersistent;
            Logs.isDebug = previousDebug;
            QuerysBDD.respostes.Clear();
            // Pooled connections keep their files open after Dispose; emptying the pools lets the
            // delete go through where open files can't be removed.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The shipped EN.zip, or one built from the English sources when it is not there yet.</summary>
    static string PrepareBank(string root, string packaged)
    {
        // Leaves EN.zip's contents in the packaged folder by copying or building, and returns only
        // a description for the console.
        var shipped = Path.Combine(root, "assets", "questions", "EN.zip");
        if (File.Exists(shipped))
        {
            File.Copy(shipped, Path.Combine(packaged, "EN.zip"));
            return "assets/questions/EN.zip";
        }
        var full = Path.Combine(root, "content", "questions", "en.txt");
        // A single en.txt wins over the parts. The parts are sorted ordinally, so the joined text
        // doesn't depend on the file system's listing order or the culture.
        var files = File.Exists(full) ? [full]
            : Directory.GetFiles(Path.Combine(root, "content", "questions", "parts"), "en_*.txt").Order(StringComparer.Ordinal).ToArray();
        var text = string.Join("\n", files.Select(File.ReadAllText));
        var source = QuestionSource.Parse(text, "English sources");
        QuestionBankFile.Build(source.Questions, "en", packaged);
        return $"built from {string.Join(", ", files.Select(f => Path.GetRelativePath(root, f)))}: " +
               $"{source.Entries.Count} questions, {source.Faults.Count} faulty rows left out";
    }

    static string FindRoot()
    {
        // Climbs from the current directory first and from the program's own folder second; the
        // nearest ancestor holding the solution file wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Orvanel.slnx"))) return d.FullName;
        throw new InvalidOperationException("Run the benchmark inside the repository (Orvanel.slnx not found).");
    }
}
