using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Services;

/// <summary>
/// A menu with the game-services corner, run headless on real settings and a real services file in a fresh
/// folder. <see cref="Relaunch"/> ends the run and starts the next one on the same folder.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public const string MenuScene = "ServicesMenu";
    public const string Corner = "Root/GameServices";

    readonly TempDir dir = new();
    readonly string dataPath = AppInfo.PersistentDataPath;
    readonly Func<string, string?> savedLoader = Idioma.ResourceLoader;
    SqliteSettingsStore store = null!;

    public ServicesWorld()
    {
        Start();
    }

    public HeadlessHost Host { get; private set; } = null!;
    public LocalGameServices Services { get; private set; } = null!;
    public string Folder => dir.Path;
    public DateTime Now { get; set; } = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    void Start()
    {
        Host = new HeadlessHost(RepoPaths.Assets);
        GameConfig.Load(Host.Runtime.Assets.Root);
        AppInfo.PersistentDataPath = dir.Path;
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
        // Another test may have left a loader of its own; these screens need the shipped table.
        Idioma.ResourceLoader = ShippedStrings;
        Idioma.clearTable();
        Services = LocalGameServices.Open(dir.Path);
        Services.Clock = () => Now;
        PlayGames.Client = Services;
        Host.Runtime.RegisterScene(MenuScene, s =>
        {
            var root = s.Add(new Element("Root", 0, 0, Ui.W, Ui.H));
            root.Add<BackButton>(b => b.isQuitOnBack = true);
            ServicesPanel.Build(root, 90, 1500, 900);
        });
    }

    static string? ShippedStrings(string name) => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;

    void Stop()
    {
        Host.Dispose();
        PlayGames.ResetClient();
        store.Dispose();
    }

    /// <summary>Opens the menu and runs its first frame, where the automatic sign-in is made.</summary>
    public void Launch()
    {
        Host.Open(MenuScene);
        Host.Frame();
    }

    /// <summary>Quits this run and launches the game again on the same data folder.</summary>
    public void Relaunch()
    {
        Stop();
        Start();
        Launch();
    }

    public Element? Find(string path) => Host.Find(path);
    public bool Shown(string path) => Host.Find(path)?.ActiveInHierarchy ?? false;
    public bool SignInDialogUp => Shown("SignInDialog");
    public SignInDialog Dialog => Host.Get("SignInDialog").Get<SignInDialog>()!;

    public void Type(string text)
    {
        foreach (var c in text) Host.Runtime.Input.Type(c);
        Host.Frame();
    }

    /// <summary>Answers an open sign-in dialog with a name and Enter.</summary>
    public void SignInAs(string name)
    {
        Assert.True(SignInDialogUp, "no sign-in dialog");
        Type(name);
        Host.Press(Key.Enter);
        Host.Frame();
    }

    public int AutomaticFlag => Prefs.GetInt(PlayGames.AutomaticKey, -1);

    public AchievementProgress Progress(string key) => Services.Progress(Services.Catalog.Single(i => i.Key == key));

    /// <summary>Keys of the unlocked achievements.</summary>
    public List<string> Unlocked() =>
        Services.Catalog.Where(i => i.Kind != GameServiceKind.Leaderboard && Services.Progress(i).Unlocked).Select(i => i.Key).ToList();

    public void Dispose()
    {
        Stop();
        Prefs.Store = new MemorySettingsStore();
        AppInfo.PersistentDataPath = dataPath;
        Idioma.ResourceLoader = savedLoader;
        Idioma.clearTable();
        dir.Dispose();
    }
}
