using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Purchases;

/// <summary>The whole game booted headless, with the log captured and the store's starts counted.</summary>
public sealed class ShopWorld : IDisposable
{
    public readonly List<string> Log = new();
    readonly Action<string, string> listen;

    public ShopWorld(string? startScene = SceneCatalog.ShopScene, string? copyDataFrom = null, bool iPhone = false, bool ads = false,
        bool consentPrompt = false, Action? stage = null)
    {
        listen = (_, line) => Log.Add(line);
        PlatformLog.Written += listen;
        Platform.posedAsIPhone = iPhone;
        Game = new GameHost(startScene, copyDataFrom: copyDataFrom, ads: ads, consentPrompt: consentPrompt, stage: () =>
        {
            // The debug lines are what the shop reports; the welcome gift would muddle the sums.
            GameConfig.Set("app.isDebugTavro", "true");
            Logs.isDebug = true;
            App.saveFirstCoins(true);
            stage?.Invoke();
        });
        Store = (SandboxStore)StoreService.Current;
        Counting = new CountingStore(Store);
        StoreService.Current = Counting;
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public SandboxStore Store { get; }
    public CountingStore Counting { get; }

    public Shop ShopScreen => Host.Get("Canvas").Get<Shop>()!;
    public Element Entry(string key) => Host.Get("Canvas/Grid/Button_" + key);
    public Element? Dialog => Host.Find(SandboxStore.DialogName);

    public bool Logged(string text) => Log.Any(l => l.Contains(text));

    public void Dispose()
    {
        PlatformLog.Written -= listen;
        Platform.posedAsIPhone = null;
        Game.Dispose();
    }

    /// <summary>A copy of the data folder as it is now, as a killed process would leave it.</summary>
    public TempDir Snapshot() => TempDir.CopyOf(Game.Dir.Path);
}

/// <summary>Counts the starts asked of the store, passing them on.</summary>
public sealed class CountingStore(IStoreService inner) : IStoreService
{
    public int Starts;

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        Starts++;
        inner.Initialize(listener, configuration);
    }
}
