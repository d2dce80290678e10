using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Board;

/// <summary>
/// A headless scene with a bare quiz panel and the real board panel, on real settings and a real game-services
/// file in a fresh folder, with a seeded generator and a stand-in finish scene.
/// </summary>
public sealed class BoardWorld : IDisposable
{
    public const string Scene = "BoardTest";
    readonly TempDir dir = new();
    readonly SqliteSettingsStore store;
    readonly Func<string, string?> savedLoader = Idioma.ResourceLoader;

    public BoardWorld(int seed = 11)
    {
        GameRandom.Seed(seed);
        Host = new HeadlessHost(RepoPaths.Assets);
        GameConfig.Load(Host.Runtime.Assets.Root);
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
        Idioma.ResourceLoader = name => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;
        Idioma.clearTable();
        Services = LocalGameServices.Open(dir.Path);
        Services.DebugLogging = false;
        PlayGames.Client = Services;
        Host.Runtime.RegisterScene(Scene, s =>
        {
            var root = s.Add(Ui.Background());
            root.AddChild("PanelQuiz", 0, 0, Ui.W, Ui.H).Add<QuizProbe>();
            BoardPanelLayout.Build(root).SetActive(false);
        });
        Host.Runtime.RegisterScene(SceneManagerTavro.FinishScene, s => s.Add(new Element("Finish")));
        Host.Open(Scene);
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public LocalGameServices Services { get; }
    public string Folder => dir.Path;

    public Element Panel => Host.Get("Canvas/PanelBoard");
    public Element QuizPanel => Host.Get("Canvas/PanelQuiz");
    public CanvasGameWall Wall => Panel.Get<CanvasGameWall>()!;
    public CasellaControler Square(int i) => Wall.buttonsPrices[i];
    public string Text(string path) => Host.Get("Canvas/PanelBoard/" + path).Get<Label>()!.Text;
    public bool Shown(string path) => Host.Get("Canvas/PanelBoard/" + path).ActiveInHierarchy;
    public long StepCount => Host.Runtime.Clock.FixedStepCount;
    public List<string> Sounds => Host.Audio.Played;

    /// <summary>Shows the board as a right answer does: the level already advanced, the points stored.</summary>
    public void ShowBoard(int points = 0, int level = 2)
    {
        GamePref.savePoints(points);
        GamePref.saveNivell(level);
        Panel.SetActive(true);
        QuizPanel.SetActive(false);
    }

    /// <summary>Runs frames until exactly <paramref name="n"/> more fixed steps have run.</summary>
    public void Steps(int n)
    {
        long target = StepCount + n;
        while (StepCount < target) Host.Frame();
    }

    /// <summary>Runs frames until the light next lands, and gives that square this prize.</summary>
    public CasellaControler LandWith(int coins, int spins)
    {
        int before = Wall.numSeleccionat;
        while (Wall.numSeleccionat == before || Wall.numSeleccionat < 0) Steps(1);
        var square = Square(Wall.numSeleccionat);
        square.coins = coins;
        square.spins = spins;
        return square;
    }

    /// <summary>Runs frames until the next spin has started.</summary>
    public void UntilNextSpin()
    {
        for (int guard = 0; Wall.esPremiSeleccionat; guard++)
        {
            Assert.True(guard < 400, "the next spin never started");
            Host.Frame();
        }
    }

    public AchievementProgress Progress(string key) => Services.Progress(Services.Catalog.Single(i => i.Key == key));

    /// <summary>Keys of the unlocked achievements, as the services file keeps them.</summary>
    public List<string> Unlocked() =>
        Services.Catalog.Where(i => i.Kind != GameServiceKind.Leaderboard && Services.Progress(i).Unlocked).Select(i => i.Key).ToList();

    public void Dispose()
    {
        Host.Dispose();
        PlayGames.ResetClient();
        store.Dispose();
        Prefs.Store = new MemorySettingsStore();
        Idioma.ResourceLoader = savedLoader;
        Idioma.clearTable();
        GameRandom.Unseed();
        dir.Dispose();
    }
}

/// <summary>Stands for the quiz panel: notes the points it finds stored each time it is shown.</summary>
public sealed class QuizProbe : Behaviour
{
    public readonly List<int> PointsSeen = new();
    protected override void OnEnabled() => PointsSeen.Add(GamePref.getPoints());
}
