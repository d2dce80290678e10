using System.Diagnostics;
using Orvanel.Desktop;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Engagement;

/// <summary>
/// The whole game booted headless on a fresh folder, its menu talking to a loopback server that stands for
/// the maker's notification, picture and more-games servers. The local clock is the test's.
/// </summary>
public sealed class EngagementWorld : IDisposable
{
    public const string Panel = "Canvas/DialogNotification/Body/ImageBackground/";
    public const string Rate = "Canvas/DialogRateUs/RateUs/ImageBackground/";
    readonly string version = AppInfo.Version;

    /// <param name="answer">The server's answer to each request target.</param>
    /// <param name="stage">Runs on the fresh settings before the menu first opens.</param>
    /// <param name="opened">When true, the dialog counts as created once before on this installation.</param>
    public EngagementWorld(Func<string, Reply> answer, Action? stage = null, bool opened = true, string version = "1.0.0",
        bool endpoints = true, bool moreGames = false)
    {
        Server = new LoopbackServer(answer);
        DialogNotification.Now = () => Now;
        DialogRateUs.UtcNow = () => Now.ToUniversalTime();
        DialogNotification.MessageLimits = new WebLimits(64 * 1024, TimeSpan.FromSeconds(1.5));
        DialogNotification.PictureLimits = new WebLimits(4 * 1024 * 1024, TimeSpan.FromSeconds(1.5));
        Web.Pictures = new SkiaPictureCodec();
        AppInfo.Version = version;
        Game = new GameHost(stage: () =>
        {
            if (endpoints)
            {
                GameConfig.Set("notifications.endpoint", Server.Url + "/notify");
                GameConfig.Set("notifications.imageUrl", Server.Url + "/img?id=");
            }
            if (moreGames) GameConfig.Set("moreGames.url", Server.Url + "/APPS/VEDIVOVA/moregames/");
            if (opened) Prefs.SetInt("firts_time_open_app", 1);
            stage?.Invoke();
        });
    }

    public LoopbackServer Server { get; }
    public GameHost Game { get; }
    public DateTime Now { get; set; } = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Local);

    public DialogNotification Dialog => World.All<DialogNotification>().Single();
    public DialogRateUs RatePrompt => World.All<DialogRateUs>().Single();
    public bool MessageShown => Dialog.IsShown;
    public bool RateShown => RatePrompt.IsShown;
    public string Stored => Prefs.GetString("text_information2", "");

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of wall time.</summary>
    public void Pump(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            Game.Host.Frame();
            Thread.Sleep(2);
        }
        Assert.True(done(), $"still waiting after {seconds} s");
    }

    /// <summary>Waits until the menu's requests are answered and handled.</summary>
    public void Settle() => Pump(() => !Dialog.IsDownloading && World.All<ReadMoreGames>().All(r => !r.IsDownloading));

    /// <summary>Opens the menu again, as returning from a game does, and runs its first frame.</summary>
    public void Reopen()
    {
        Game.Host.Open(SceneCatalog.MainScene);
        Game.Host.Frame();
    }

    public string? Label(string path) => Game.Text(path);

    public bool Visible(string path) => Game.Get(path).ActiveInHierarchy;

    public bool Click(string path) => Game.Host.Click(path);

    public static string Message(params string[] fields) => "[\"" + string.Join("\",\"", fields) + "\"]";

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
        DialogNotification.Now = () => DateTime.Now;
        DialogNotification.IsInstalled = Util.isAppIsntalled;
        DialogNotification.MessageLimits = WebLimits.Text;
        DialogNotification.PictureLimits = WebLimits.Picture;
        DialogNotification.shaMostrat = false;
        DialogRateUs.UtcNow = () => DateTime.UtcNow;
        Web.Pictures = null;
        AppInfo.Version = version;
    }
}
