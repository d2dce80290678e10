using System.Diagnostics;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Bench;

/// <summary>A whole scripted game of seven levels, headless, as fast as the machine goes.</summary>
public static class GameBench
{
    public static void Run()
    {
        const int games = 10;
        var walls = new List<double>();
        var allocs = new List<double>();
        long frames = 0;
        for (int g = 0; g < games + 2; g++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "orvanel-bench-game-" + Guid.NewGuid().ToString("N")[..8]);
            GameRandom.Seed(g);
            Outside.Links = new RecordingLinkOpener();
            var host = new HeadlessHost(AppContext.BaseDirectory + "assets");
            OrvanelGame.Boot(host.Runtime, new GameOptions { DataDir = dir, LogToStderr = false });
            Logs.isDebug = false;
            host.Frames(5);
            // The first draw installs the bank; that cost is a one-off per language and not part of a game.
            SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
            host.Frame();
            var sw = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long f0 = host.Runtime.Clock.FrameCount;
            PlayOneGame(host);
            sw.Stop();
            if (g >= 2)
            {
                walls.Add(sw.Elapsed.TotalMilliseconds);
                allocs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                frames = host.Runtime.Clock.FrameCount - f0;
            }
            OrvanelGame.Shutdown(host.Runtime);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        walls.Sort();
        allocs.Sort();
        Console.WriteLine($"{"whole game, 7 levels (" + frames + " frames of play)",-48} median {walls[walls.Count / 2],9:0.0} ms wall   worst {walls[^1],7:0.0} ms   {allocs[allocs.Count / 2] / 1024,8:0.0} KiB allocated ({games} games)");
    }

    // Odd levels answered right (the board runs and is stopped once), even levels wrong, until the finish screen.
    static void PlayOneGame(HeadlessHost host)
    {
        for (int guard = 0; guard < 40 && Scenes.ActiveName == SceneCatalog.GameScene; guard++)
        {
            var quiz = host.Find("Canvas/PanelQuiz");
            if (quiz != null && quiz.ActiveInHierarchy)
            {
                var game = quiz.Get<CanvasGame>()!;
                int level = GamePref.getNivell();
                int pick = level % 2 == 1 ? game.correctAnswer : (game.correctAnswer + 1) % 4;
                host.Press(Key.D1 + pick);
                host.Advance(3.1f);
                continue;
            }
            // On the board: stop the light, wait for the prize to settle, then go on.
            host.Advance(1f);
            host.Press(Key.Space);
            host.Advance(4.5f);
            host.Press(Key.Enter);
            host.Advance(1.5f);
        }
        host.Advance(4f);
    }
}
