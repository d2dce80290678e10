using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Bench;

/// <summary>
/// The luck board with its light running, headless: the cost of a frame (fixed steps and frame update, with the
/// prize re-deals among them) and what a frame allocates. Drawing is the desktop program's and is not measured.
/// </summary>
public static class BoardBench
{
    sealed class QuietAudio : IAudioBackend
    {
        public int Plays;
        public void Play(AudioClip clip, float volume, bool loop, object voice) => Plays++;
        public void Stop(object voice) { }
        public bool IsPlaying(object voice) => false;
        public void StopAll() { }
    }

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orvanel-bench-board-" + Guid.NewGuid().ToString("N")[..8]);
        var store = SqliteSettingsStore.Open(dir);
        var savedStore = Prefs.Store;
        bool savedDebug = Logs.isDebug;
        Prefs.Store = store;
        Logs.isDebug = false;
        try
        {
            using var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "assets"));
            var audio = new QuietAudio();
            host.Runtime.Audio = audio;
            GameConfig.Load(host.Runtime.Assets.Root);
            Idioma.clearTable();
            host.Runtime.RegisterScene("BoardBench", scene =>
            {
                var root = scene.Add(Ui.Background());
                root.AddChild("PanelQuiz", 0, 0, Ui.W, Ui.H);
                BoardPanelLayout.Build(root).SetActive(false);
            });
            host.Open("BoardBench");
            host.Frame();
            host.Get("Canvas/PanelBoard").SetActive(true);
            host.Get("Canvas/PanelQuiz").SetActive(false);
            var wall = host.Get("Canvas/PanelBoard").Get<CanvasGameWall>()!;
            host.Frames(600);

            int count = 0;
            host.Runtime.Walk(_ => count++);
            long steps0 = host.Runtime.Clock.FixedStepCount;
            int plays0 = audio.Plays;
            // 6,600 frames with the warm-up are 110 s of play: about 210 landings and 27 re-deals per run.
            Harness.Measure($"board frame, light running ({count} elements)", 6000, host.Frame, warmup: 600);
            Harness.AllocatedPerCall("board frame, light running, steady state", 6000, host.Frame, warmup: 600);
            long steps = host.Runtime.Clock.FixedStepCount - steps0;
            Console.WriteLine($"  both runs: {steps} fixed steps, about {steps / 201} re-deals, {audio.Plays - plays0} sounds, light still running: {!wall.esPremiSeleccionat}");

            // One re-deal on its own: the worst frame of a running board.
            Harness.Measure("board re-deal (18 animated changes begin)", 2000, () => wall.PosarPremis(false), warmup: 200);
            Harness.AllocatedPerCall("board re-deal", 2000, () => wall.PosarPremis(false));
        }
        finally
        {
            Prefs.Store = savedStore;
            Logs.isDebug = savedDebug;
            store.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
