/*
 * Times integer writes and reads in a settings store kept in a throwaway temp folder, then the
 * frame of a synthetic scene run headless. Harness does the timing and the printing. The scene's
 * contents are built by the callback given to RegisterScene, so that registration has to come
 * before Open.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Bench;

/// <summary>Settings reads and writes, and one engine frame of a 1,000-element scene.</summary>
public static class FoundationBench
{
    sealed class Spinner : Behaviour
    {
        float angle;
        protected override void OnFixedStep() => angle += 0.01f;
        protected override void OnFrame() => Element.Opacity = 0.5f + 0.5f * MathF.Sin(angle);
    }

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orvanel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        // The store is closed at the end of this block, so it no longer holds its files when the
        // folder is deleted.
        using (var store = SqliteSettingsStore.Open(dir))
        {
            int i = 0;
            Harness.Measure("settings set (integer, durable)", 2000, () => store.SetInt("bench", i++));
            Harness.Measure("settings get (integer)", 20000, () => store.GetInt("bench", 0), warmup: 1000);
        }
        Directory.Delete(dir, true);

        using var host = new HeadlessHost(AppContext.BaseDirectory);
        host.Runtime.RegisterScene("Bench", scene =>
        {
            var root = scene.Add(new Element("Root", 0, 0, 1080, 1920));
            for (int g = 0; g < 100; g++)
            {
                var group = root.AddChild("G" + g, 0, g * 19, 1080, 19);
                group.Add<LayoutGroup>(l => { l.Kind = LayoutKind.Horizontal; l.Spacing = 2; });
                // Nine children a row: k = 0, 3 and 6 spin and k = 4 has a label, so 100 rows give
                // 300 spinners and 100 labels among 900 children.
                for (int k = 0; k < 9; k++)
                {
                    var e = group.AddChild("E" + k, 0, 0, 100, 19);
                    e.Add<Image>();
                    if (k % 3 == 0) e.Add<Spinner>();
                    if (k == 4) e.Add<Label>(l => l.Text = "label");
                }
            }
        });
        host.Open("Bench");
        host.Frames(10);
        int count = 0;
        host.Runtime.Walk(_ => count++);
        Harness.Measure($"engine frame, {count} elements (fixed + frame)", 3000, host.Frame, warmup: 300);
        Harness.AllocatedPerCall("engine frame, steady state", 3000, host.Frame);
    }
}
