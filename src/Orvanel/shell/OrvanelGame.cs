using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>How a program starts the game: where the data lives, which language and scene to begin with.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public string? Language { get; set; }
    public string? StartScene { get; set; }
    public bool LogToStderr { get; set; } = true;
    /// <summary>Runs once the settings are open, before the first scene; tests use it to set the stage.</summary>
    public Action? BeforeFirstScene { get; set; }
}

/// <summary>Boots the game on a runtime and ends it cleanly.</summary>
public static class OrvanelGame
{
    public const string LogFileName = "orvanel.log";
    static SqliteSettingsStore? store;

    public static string DataDir { get; private set; } = "";

    public static void Boot(Runtime rt, GameOptions options)
    {
        GameConfig.Load(rt.Assets.Root);
        DataDir = Path.GetFullPath(options.DataDir ?? AppInfo.DefaultPersistentPath());
        Directory.CreateDirectory(DataDir);
        AppInfo.PersistentDataPath = DataDir;
        PlatformLog.ToStderr = options.LogToStderr;
        PlatformLog.OpenFile(Path.Combine(DataDir, LogFileName));
        store?.Dispose();
        store = null;
        store = SqliteSettingsStore.Open(DataDir);
        Prefs.Store = store;
        PlayGames.Client = LocalGameServices.Open(DataDir);
        Idioma.clearTable();
        if (options.Language != null)
        {
            var code = options.Language.Trim().ToLowerInvariant();
            if (Array.IndexOf(Idioma.AllCodes, code) >= 0) Idioma.saveIdioma(code);
            else PlatformLog.Warn($"--lang {options.Language}: not one of {string.Join(", ", Idioma.AllCodes)}; ignored.");
        }
        App.StartRun();
        SceneCatalog.RegisterAll(rt);
        options.BeforeFirstScene?.Invoke();
        AdsLayout.Start(rt, DataDir);
        rt.OpenScene(options.StartScene ?? SceneCatalog.MainScene);
    }

    /// <summary>Runs the quit hooks (so that they can save) and closes the files.</summary>
    public static void Shutdown(Runtime rt)
    {
        rt.Shutdown();
        PlayGames.ResetClient();
        SeenQuestions.Close();
        store?.Dispose();
        store = null;
        Prefs.Store = new MemorySettingsStore();
        AdsLayout.Stop();
        PlatformLog.CloseFile();
    }
}
