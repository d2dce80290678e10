/*
 * Gives the engine its surroundings: screen size, application facts and folders, packaged files,
 * element templates and a log. AppInfo works out its version, folder and language once, when the
 * class is first used, and each can be overwritten later. Its DataPath and Quit go through
 * Runtime.Current, so they throw while no runtime is running. AssetStore and Templates are plain
 * objects that a runtime holds, while PlatformLog is static and shares one file between its
 * callers under a lock.
 */
using System.Globalization;

namespace Orvanel.Engine;

public enum ScreenOrientation { Portrait, Landscape }

public sealed class ScreenInfo
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;
    public const int NeverSleep = -1, SystemSetting = 1;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>
    /// A square window counts as portrait, since only a width greater than the height gives
    /// landscape.
    /// </summary>
    public ScreenOrientation Orientation => Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    /// <summary>-1 keeps the screen awake, 1 follows the system.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
}

/// <summary>Facts about the running application.</summary>
public static class AppInfo
{
    public const string Identifier = "com.tavro.orvanel";
    public const string ProductName = "Orvanel";
    public const string CompanyName = "Tavro Games";

    public static string Version { get; set; } =
        typeof(AppInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    /// <summary>Folder of the packaged assets.</summary>
    public static string DataPath => Runtime.Current.Assets.Root;

    /// <summary>The player's own folder: saves, installed banks, logs.</summary>
    public static string PersistentDataPath { get; set; } = DefaultPersistentPath();

    /// <summary>Language of the system as a two-letter ISO code ("en", "ca", "ja"...).</summary>
    public static string SystemLanguage { get; set; } = DetectSystemLanguage();

    public static bool IsMacOS => OperatingSystem.IsMacOS();

    public static void Quit() => Runtime.Current.Quit();

    /// <summary>
    /// The environment variable wins and is used as the whole path, without ProductName added; a
    /// relative value is resolved against the current directory. The folder is only named here, not
    /// created.
    /// </summary>
    public static string DefaultPersistentPath()
    {
        var env = Environment.GetEnvironmentVariable("ORVANEL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string baseDir;
        if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // GetFolderPath gives an empty string when the folder does not exist, so the usual
            // place under the home folder is spelled out.
            if (string.IsNullOrEmpty(baseDir))
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, ProductName);
    }

    /// <summary>LC_ALL, then LC_MESSAGES, then LANG, then the current culture.</summary>
    public static string DetectSystemLanguage()
    {
        // A variable that yields no language passes the choice on: LC_ALL=C with LANG=ca_ES.UTF-8
        // gives "ca".
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            var code = LanguageOfLocale(v);
            if (code != null) return code;
        }
        var c = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        // "iv" is the code of the invariant culture, which names no real language.
        return string.IsNullOrEmpty(c) || c == "iv" ? "en" : c.ToLowerInvariant();
    }

    /// <summary>"nb_NO.UTF-8" gives "nb"; "C" and "POSIX" give nothing.</summary>
    public static string? LanguageOfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        if (s is "C" or "POSIX" || s.StartsWith("C.", StringComparison.Ordinal)) return null;
        // Cuts at the first separator, whichever it is: "pt-BR" gives "pt" and "ca@valencia" gives
        // "ca".
        int end = s.IndexOfAny(['_', '.', '@', '-']);
        var lang = (end < 0 ? s : s[..end]).ToLowerInvariant();
        // Words such as "english" are refused by length, and the caller then tries its next
        // source.
        return lang.Length is 2 or 3 && lang.All(char.IsAsciiLetterLower) ? lang : null;
    }
}

/// <summary>Packaged text assets by name, from the assets folder.</summary>
public sealed class AssetStore
{
    public AssetStore(string root) { Root = root; }

    public string Root { get; }

    /// <summary>Text of the asset of that name under text/, whatever its extension; null if missing.</summary>
    public string? LoadText(string name)
    {
        var path = FindFile("text", name);
        return path == null ? null : File.ReadAllText(path);
    }

    /// <summary>
    /// An exact file name wins over one with an extension added. Otherwise "intro" matches
    /// "intro.txt" and also "intro.en.txt", and the first one listed is taken, in an order the file
    /// system decides; keep such names unique within a folder.
    /// </summary>
    public string? FindFile(string folder, string name)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return null;
        var exact = Path.Combine(dir, name);
        if (File.Exists(exact)) return exact;
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            return f;
        return null;
    }

    public string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);
}

/// <summary>Templates: element trees built by name and copied into a scene on demand.</summary>
public sealed class Templates
{
    /// <summary>
    /// Holds functions rather than trees, so Create runs the builder each time; registering a name
    /// again replaces its builder.
    /// </summary>
    readonly Dictionary<string, Func<Element>> builders = new();

    public void Register(string name, Func<Element> build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>A new detached copy of the template, or null when none has that name.</summary>
    public Element? Create(string name) => builders.TryGetValue(name, out var b) ? b() : null;
}

/// <summary>The platform's own log: stderr and the log file.</summary>
public static class PlatformLog
{
    /// <summary>
    /// Guards the file field and the writing, so lines from different threads do not mix and the
    /// writer is not disposed halfway through one.
    /// </summary>
    static readonly object gate = new();
    static StreamWriter? file;
    public static bool ToStderr { get; set; } = true;
    public static event Action<string, string>? Written;

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Appends to what earlier runs left, lets other programs read the file meanwhile,
                // and flushes each line so it is not held back in the writer.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                // The previous writer is already disposed, so the field must not keep it; logging
                // goes on without a file.
                file = null;
                Console.Error.WriteLine($"[warn] log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string line) => Write("info", line);
    public static void Warn(string line) => Write("warn", line);
    public static void Error(string line) => Write("error", line);

    public static void Write(string level, string line)
    {
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {line}";
        lock (gate)
        {
            if (ToStderr) Console.Error.WriteLine(stamped);
            file?.WriteLine(stamped);
        }
        // Raised outside the lock, so a slow handler does not hold up other threads. It gets the
        // line without the time stamp, and a handler that logs comes back through here.
        Written?.Invoke(level, line);
    }
}
