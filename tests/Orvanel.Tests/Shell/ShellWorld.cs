using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Shell;

/// <summary>
/// A headless game with real settings in a fresh folder, the shipped configuration and translations, and
/// four bare scenes under the game's scene names. Tests add what they need to the scenes through <see cref="Build"/>.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    readonly TempDir dir = new();
    readonly string systemLanguage = AppInfo.SystemLanguage;
    readonly bool debug = Logs.isDebug;
    SqliteSettingsStore store;

    public static readonly string[] SceneNames =
        [SceneManagerTavro.MainScene, SceneManagerTavro.GameSceneGame1, SceneManagerTavro.FinishScene, SceneManagerTavro.Shop];

    public ShellWorld()
    {
        Host = new HeadlessHost(RepoPaths.Assets);
        GameConfig.Load(Host.Runtime.Assets.Root);
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
        Idioma.clearTable();
        FullBanner.ResetForTests();
        Outside.Links = Links;
        Outside.Clipboard = Clipboard;
        foreach (var name in SceneNames)
            Host.Runtime.RegisterScene(name, s =>
            {
                var root = s.Add(new Element("Root", 0, 0, Ui.W, Ui.H));
                if (Build.TryGetValue(name, out var build)) build(root);
            });
    }

    public HeadlessHost Host { get; }
    public string DataDir => dir.Path;
    public RecordingLinkOpener Links { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public Dictionary<string, Action<Element>> Build { get; } = new();

    /// <summary>Closes and reopens the settings file, as a restart of the game does.</summary>
    public void Restart()
    {
        store.Dispose();
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
        Idioma.clearTable();
    }

    /// <summary>A root-level behaviour in the open scene, to own routines.</summary>
    public T AddToScene<T>(string name = "Owner") where T : Behaviour, new() =>
        Host.Runtime.ActiveScene!.Add(new Element(name)).Add<T>();

    public void Dispose()
    {
        Host.Dispose();
        FullBanner.ResetForTests();
        store.Dispose();
        Prefs.Store = new MemorySettingsStore();
        Outside.Links = new RecordingLinkOpener();
        Outside.Clipboard = new MemoryClipboard();
        AppInfo.SystemLanguage = systemLanguage;
        Logs.isDebug = debug;
        Idioma.ResourceLoader = name => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;
        Idioma.clearTable();
        dir.Dispose();
    }
}

/// <summary>A behaviour with nothing of its own, to own routines and toasts.</summary>
public sealed class Owner : Behaviour { }
