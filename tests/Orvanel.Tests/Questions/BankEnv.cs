using Microsoft.Data.Sqlite;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Questions;

/// <summary>
/// A fresh player data folder with a real settings store, and a packaged assets folder that holds the
/// fixture banks; a runtime pointing at those assets. Log lines are collected.
/// </summary>
public sealed class BankEnv : IDisposable
{
    readonly TempDir dir = new();
    readonly SqliteSettingsStore store;
    readonly string previousPersistent = AppInfo.PersistentDataPath;
    readonly bool previousStderr = PlatformLog.ToStderr;
    readonly bool previousDebug = Logs.isDebug;

    public BankEnv(string language = "en")
    {
        Root = dir.Path;
        Assets = dir.File("assets");
        Packaged = Path.Combine(Assets, DataBaseAccess.PackagedFolder);
        Data = dir.File("data");
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Data);
        AppInfo.PersistentDataPath = Data;
        store = SqliteSettingsStore.Open(Data);
        Prefs.Store = store;
        Prefs.SetString(Idioma.IDIOMA, language);
        Runtime = new Runtime(Assets);
        PlatformLog.ToStderr = false;
        PlatformLog.Written += OnLog;
        Logs.isDebug = true;
        QuerysBDD.respostes.Clear();
    }

    public string Root { get; }
    public string Assets { get; }
    public string Packaged { get; }
    public string Data { get; }
    public Runtime Runtime { get; }
    public List<string> Log { get; } = new();

    void OnLog(string level, string line)
    {
        lock (Log) Log.Add(line);
    }

    public int LogCount(string line) => Log.Count(l => l == line);

    public string Installed(string code) => Path.Combine(Data, code + ".rar");

    /// <summary>Packages a bank as the builder does, optionally changing its table before zipping.</summary>
    public string Package(string code, IEnumerable<BankQuestion> questions, Action<SqliteConnection>? tamper = null)
    {
        var work = Path.Combine(Root, "work-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        var rar = Path.Combine(work, code + ".rar");
        QuestionBankFile.WriteDatabase(rar, questions);
        if (tamper != null) Tamper(rar, tamper);
        var zip = Path.Combine(Packaged, code + ".zip");
        QuestionBankFile.WriteZip(rar, zip);
        return zip;
    }

    public static void Tamper(string dbPath, Action<SqliteConnection> change)
    {
        using var c = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        c.Open();
        change(c);
    }

    public static void Exec(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A row as the game's table holds it: question and right answer encoded.</summary>
    public static void InsertRaw(SqliteConnection c, int d, string? pregunta, string? solucio, string? tema,
        string? r1 = "w1", string? r2 = "w2", string? r3 = "w3") =>
        Exec(c, "INSERT INTO preguntes (dificultat, pregunta, solucio, resposta1, resposta2, resposta3, tema) VALUES ($d, $p, $s, $a, $b, $c, $t);",
            ("$d", d), ("$p", pregunta), ("$s", solucio), ("$a", r1), ("$b", r2), ("$c", r3), ("$t", tema));

    /// <summary>A valid question whose texts are built from its right answer.</summary>
    public static BankQuestion Q(int d, string answer, string tema = "science", string? question = null) =>
        new(d, tema, question ?? $"Which one is {answer}?", answer, answer + " (no)", answer + " (not quite)", answer + " (far off)");

    /// <summary>The fields of the current question line.</summary>
    public static string[] Current() => DataBaseAccess.getPreguntaActual().Split(';');

    public static string CurrentRightAnswer()
    {
        var f = Current();
        return f[2 + int.Parse(f[^1], System.Globalization.CultureInfo.InvariantCulture)];
    }

    public void Dispose()
    {
        PlatformLog.Written -= OnLog;
        PlatformLog.ToStderr = previousStderr;
        Logs.isDebug = previousDebug;
        Runtime.Shutdown();
        SeenQuestions.Close();
        store.Dispose();
        Prefs.Store = new MemorySettingsStore();
        AppInfo.PersistentDataPath = previousPersistent;
        QuerysBDD.respostes.Clear();
        dir.Dispose();
    }
}
