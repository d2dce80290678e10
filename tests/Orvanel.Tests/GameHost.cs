using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests;

/// <summary>The whole game booted headless on a fresh data folder, with a seeded generator.</summary>
public sealed class GameHost : IDisposable
{
    /// <summary>A first launch would ask the player to sign in; most tests start as a returning player who declined.</summary>
    public GameHost(string? startScene = null, int seed = 7, string? lang = null, Action? beforeBoot = null, bool signInPrompt = false,
        Action? stage = null, string? copyDataFrom = null, bool ads = false, bool consentPrompt = false)
    {
        Dir = copyDataFrom != null ? TempDir.CopyOf(copyDataFrom) : new TempDir();
        GameRandom.Seed(seed);
        FullBanner.ResetForTests();
        Frases.Reset();
        App.ResetRun();
        Links = new RecordingLinkOpener();
        Outside.Links = Links;
        Outside.Clipboard = new MemoryClipboard();
        AppInfo.SystemLanguage = "en";
        Host = new HeadlessHost(RepoPaths.Assets);
        beforeBoot?.Invoke();
        OrvanelGame.Boot(Host.Runtime, new GameOptions
        {
            DataDir = Dir.Path, LogToStderr = false, Language = lang, StartScene = startScene,
            BeforeFirstScene = () =>
            {
                if (!signInPrompt)
                {
                    Prefs.SetInt("isFirtstTimeAutomatic", 1);
                    Prefs.SetInt("automaticSignIN", 1);
                }
                // Adverts would cover the flows under test; the tests of adverts turn them on.
                if (!ads) Admob.setIsAdmob(false);
                if (!consentPrompt && !Prefs.HasKey(HouseConsent.ConsentKey)) Prefs.SetInt(HouseConsent.ConsentKey, HouseConsent.NotPersonalised);
                stage?.Invoke();
            },
        });
    }

    public TempDir Dir { get; }
    public HeadlessHost Host { get; }
    public RecordingLinkOpener Links { get; }

    public Element Get(string path) => Host.Get(path);
    public string? Text(string path) => Host.Get(path).Get<Label>()?.Text ?? Host.Text(path);

    /// <summary>Every live element tagged "Toast".</summary>
    public List<string> Toasts() =>
        World.FindWithTag("Toast").SelectMany(e => e.GetAllInChildren<Label>()).Select(l => l.Text).Where(t => t.Length > 0).ToList();

    public void Dispose()
    {
        OrvanelGame.Shutdown(Host.Runtime);
        GameRandom.Unseed();
        Logs.isDebug = true;
        Dir.Dispose();
    }
}
