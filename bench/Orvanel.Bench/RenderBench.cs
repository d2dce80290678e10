/*
 * Measures frames in real windows and start-up in child processes, each against a bare Raylib
 * baseline. For every window size AllFrames runs BareFrames first, because its median is the
 * divisor for the game's rows, then GameFrames for the quiz and for the board. StartToFirstFrame
 * launches the programs repeatedly and TimeToLine waits for the text "first frame" on their
 * output; BareWindow is what this same program runs as the child for the baseline. Windows are
 * opened and closed strictly one after another.
 */
using System.Diagnostics;
using System.Numerics;
using Orvanel.Desktop;
using Raylib_cs;

namespace Orvanel.Bench;

/// <summary>
/// The desktop program's frames in a real window, side by side with a bare Raylib program of our own that
/// draws a comparable screen (40 rounded boxes and 20 texts) straight into a window of the same size; and
/// the game's start to its first frame against a bare window that opens and draws one frame.
/// </summary>
public static class RenderBench
{
    const int Frames = 600, Warmup = 120;
    static readonly (int W, int H)[] AllSizes = [(540, 960), (1080, 1920), (1440, 2560)];

    /// <param name="only">"frames" or "start" for one half; null for both.</param>
    /// <param name="size">One window size for the frames, such as 540x960; null for all three.</param>
    public static void Run(string? only = null, string? size = null)
    {
        // Checked before any window is opened; returning early lets the caller's remaining work
        // end normally.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: no display; run under xvfb-run -a -s \"-screen 0 1600x2700x24\" for these figures");
            return;
        }
        var sizes = AllSizes;
        // "540x960" becomes the single size (540, 960). Null, "540" or "axb" fails the pattern or
        // the parsing and silently leaves all three sizes in place.
        if (size?.Split('x') is [var sw, var sh] && int.TryParse(sw, out var w) && int.TryParse(sh, out var h)) sizes = [(w, h)];
        // Each half is skipped only when the other is named, so null or an unknown word runs both.
        if (only != "start") AllFrames(sizes);
        if (only != "frames") StartToFirstFrame();
    }

    static void AllFrames((int W, int H)[] sizes)
    {
        Console.WriteLine($"render: {Frames} frames after {Warmup} of warm-up; a frame is the tick, the drawing and the swap");
        foreach (var (w, h) in sizes)
        {
            var bare = BareFrames(w, h);
            Print($"bare Raylib, 40 boxes and 20 texts, {w}x{h}", bare, null);
            foreach (var (what, board) in new[] { ("quiz, countdown running", false), ("board, light running", true) })
            {
                var (all, forced, drawnShare, bytes) = GameFrames(w, h, board);
                Print($"game {what}, {w}x{h}", all, bare, $"{drawnShare:P0} drawn, {bytes:0.0} bytes allocated per frame");
                Print($"game {what}, {w}x{h}, every frame drawn", forced, bare, Budget(forced));
            }
        }
    }

    /// <summary>
    /// Judges by the median alone against 16.67 ms: 12.0 gives "4.7 ms to spare", 20.0 gives
    /// "misses 60 fps by 3.3 ms".
    /// </summary>
    static string Budget(Stats s)
    {
        const double budget = 1000.0 / 60;
        return s.Median <= budget ? $"holds 60 fps ({budget - s.Median:0.0} ms to spare)" : $"misses 60 fps by {s.Median - budget:0.0} ms";
    }

    readonly record struct Stats(double Median, double P99, double Worst);

    /// <summary>
    /// Sorts the caller's list in place and needs at least one entry. With 600 times it reads
    /// indexes 300, 594 and 599; with 7 runs p99 lands on index 6, which is also the worst.
    /// </summary>
    static Stats Of(List<double> ms)
    {
        ms.Sort();
        return new Stats(ms[ms.Count / 2], ms[(int)(ms.Count * 0.99)], ms[^1]);
    }

    static void Print(string name, Stats s, Stats? bare, string? more = null)
    {
        // The ratio compares medians and is left out for the baseline's own row, which passes
        // null.
        var ratio = bare is { } b ? $"   {s.Median / b.Median,5:0.00} x bare" : "";
        Console.WriteLine($"{name,-58} median {s.Median,7:0.000} ms   p99 {s.P99,7:0.000} ms   worst {s.Worst,7:0.000} ms{ratio}{(more != null ? "   " + more : "")}");
    }

    // A player who has answered the first launch's dialogs, so that nothing covers the screen measured.
    static string ReturningPlayer(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N")[..8]);
        // Disposed when the method returns, so the settings are written and the store closed
        // before the game opens the same folder.
        using var store = Orvanel.PlatformServices.SqliteSettingsStore.Open(dir);
        store.Transaction(() =>
        {
            store.SetInt("isFirtstTimeAutomatic", 1);
            store.SetInt("automaticSignIN", 1);
            store.SetInt(Orvanel.PlatformServices.HouseConsent.ConsentKey, 2);
        });
        return dir;
    }

    /// <summary>
    /// Makes three passes over one running game, after the warm-up: ordinary frames, the same
    /// untimed for allocation, and frames with drawing forced. The game keeps playing from pass to
    /// pass; it is not restarted.
    /// </summary>
    static (Stats All, Stats Forced, double DrawnShare, double Bytes) GameFrames(int w, int h, bool board)
    {
        var dir = ReturningPlayer("orvanel-bench-render-");
        var args = new List<string> { "--data-dir", dir, "--size", $"{w}x{h}", "--scene", "GameSceneGame", "--seed", "7" };
        if (board) args.Add("--board");
        var host = new DesktopHost(DesktopOptions.Parse(args));
        if (host.Start(forBench: true) != 0) throw new InvalidOperationException("The game did not start.");
        Orvanel.Logs.isDebug = false;
        try
        {
            // The game is told that 1/60 s has passed however long the frame really took. Warm-up
            // is thus 2 s of play and each pass 10 s, 32 s in all.
            const float dt = 1f / 60;
            for (int i = 0; i < Warmup; i++) host.Frame(dt);
            var all = new List<double>(Frames);
            long drawn0 = host.FramesDrawn;
            for (int i = 0; i < Frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Frame(dt);
                all.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            // Frames that were actually drawn, as a fraction: 150 of 600 gives 0.25. A low share
            // pulls the first pass's median down, which is why the forced pass is reported too.
            double share = (host.FramesDrawn - drawn0) / (double)Frames;
            // Allocation once the caches hold what these screens show (every digit of the countdown, every prize).
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            // No stopwatch or list in this loop, so the count holds only what host.Frame allocates
            // on this thread.
            for (int i = 0; i < Frames; i++) host.Frame(dt);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Frames;
            var forced = new List<double>(Frames);
            for (int i = 0; i < Frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                // Makes the frame comparable with the bare program, which draws every time.
                host.Frame(dt, forceDraw: true);
                forced.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            return (Of(all), Of(forced), share, bytes);
        }
        finally
        {
            // The game has to let go of its window and its data folder before the pools are
            // cleared and the folder is deleted.
            host.Stop();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Our own bare program: a gradient, 40 rounded boxes and 20 lines of text, every frame.
    static Stats BareFrames(int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they come before InitWindow; the
        // window is shown by clearing the flag afterwards.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(w, h, "bare");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // The layout below is written for a width of 1080. At 540 the scale is 0.5, which makes
        // the 48-unit font 24 pixels.
        float s = w / 1080f;
        // Loading a font uploads a texture, which needs the graphics context that InitWindow
        // creates.
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSans-Bold.ttf"), (int)(48 * s), null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var boxes = new Rectangle[40];
        // Four columns by ten rows. The last box, i = 39, is column 3, row 9: it starts at (816,
        // 1705) and ends at (1056, 1865), inside 1080x1920.
        for (int i = 0; i < boxes.Length; i++)
        {
            int col = i % 4, row = i / 4;
            boxes[i] = new Rectangle((30 + col * 262) * s, (40 + row * 185) * s, 240 * s, 160 * s);
        }
        // Formatted once here, so that the timed frames measure drawing and not string building.
        var texts = new string[20];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"Answer line {i + 1}: Salvador Dalí";
        var times = new List<double>(Frames);
        try
        {
            for (int f = 0; f < Warmup + Frames; f++)
            {
                long t = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(42, 27, 110, 255), new Raylib_cs.Color(13, 8, 46, 255));
                for (int i = 0; i < boxes.Length; i++)
                    Raylib.DrawRectangleRounded(boxes[i], 0.25f, 8, i % 3 == 0 ? new Raylib_cs.Color(245, 194, 66, 255) : new Raylib_cs.Color(244, 241, 255, 230));
                for (int i = 0; i < texts.Length; i++)
                    Raylib.DrawTextEx(font, texts[i], new Vector2(40 * s, (60 + i * 92) * s), 48 * s, 0, new Raylib_cs.Color(29, 21, 64, 255));
                // Swaps the buffers, so the swap is part of the time. No target frame rate or
                // vertical sync is asked for in this method.
                Raylib.EndDrawing();
                // Frames 0 to 119 are the warm-up and are dropped, which leaves exactly 600 times.
                if (f >= Warmup) times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }
        finally
        {
            // The font's texture belongs to the window's graphics context, so it goes before the
            // window does.
            Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return Of(times);
    }

    /// <summary>The bare window of the start-up comparison: opens, draws one frame, says so and quits.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(13, 8, 46, 255));
        Raylib.DrawText("bare", 20, 20, 40, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        // TimeToLine looks for exactly this text, so the two must change together. It is written
        // after EndDrawing, once the frame is out, and flushed so that the parent sees it at once.
        Console.Out.WriteLine("first frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    static void StartToFirstFrame()
    {
        const int runs = 7;
        var bin = AppContext.BaseDirectory;
        var dir = Path.Combine(Path.GetTempPath(), "orvanel-bench-start-" + Guid.NewGuid().ToString("N")[..8]);
        // Both assemblies are expected next to the running benchmark.
        string game = Path.Combine(bin, "Orvanel.Desktop.dll"), bench = Path.Combine(bin, "Orvanel.Bench.dll");
        var published = Publish();
        string[] gameArgs = ["--first-frame", "--data-dir", dir, "--size", "540x960"];
        try
        {
            // A returning player's start: the data folder exists from an earlier run.
            TimeToLine(game, gameArgs);
            // These first launches are not recorded; they bring the programs' files into the
            // system's cache, so that the runs below start on equal terms.
            TimeToLine(bench, ["bare-window"]);
            if (published != null) TimeToLine(published, gameArgs);
            var g = new List<double>();
            var p = new List<double>();
            var b = new List<double>();
            // The programs take turns instead of running in blocks, so a slow spell of the machine
            // falls on all of them alike.
            for (int i = 0; i < runs; i++)
            {
                b.Add(TimeToLine(bench, ["bare-window"]));
                g.Add(TimeToLine(game, gameArgs));
                if (published != null) p.Add(TimeToLine(published, gameArgs));
            }
            var bs = Of(b);
            Print("start to first frame, bare Raylib window", bs, null, $"({runs} runs)");
            Print("start to first frame, game as built (menu, 540x960)", Of(g), bs, $"({runs} runs)");
            if (published != null) Print("start to first frame, game as published (ReadyToRun)", Of(p), bs, $"({runs} runs)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            // The published program sits directly in its temporary output folder, so its parent is
            // the whole folder to remove.
            if (published != null) try { Directory.Delete(Path.GetDirectoryName(published)!, true); } catch (IOException) { }
        }
    }

    // The program as the README publishes it for this machine; null when that cannot be done here.
    static string? Publish()
    {
        string? root = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && root == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Orvanel.slnx"))) root = d.FullName;
        // Outside the repository there is no project to publish, and the caller then times only
        // the build.
        if (root == null) return null;
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var outDir = Path.Combine(Path.GetTempPath(), "orvanel-bench-published-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Added one by one to ArgumentList, which quotes as needed, so paths with spaces stay
        // whole.
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Orvanel.Desktop"), "-c", "Release", "-r", rid, "--self-contained", "-o", outDir, "-v", "quiet", "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: if stderr filled up while only stdout was being read,
        // the child would block and the read would never end.
        p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var exe = Path.Combine(outDir, OperatingSystem.IsWindows() ? "Orvanel.Desktop.exe" : "Orvanel.Desktop");
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.WriteLine($"start to first frame: publishing for {rid} failed (exit {p.ExitCode}); only the build is timed");
        return null;
    }

    // Milliseconds from starting the program to its "first frame" line; a .dll runs through dotnet.
    static double TimeToLine(string program, string[] args)
    {
        // The dotnet host's own start is part of the time for a .dll, while a published program is
        // started directly.
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(program);
        var dllName = program;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Started before the process is, so that creating the process counts too.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        // The text is thrown away, but it has to be read or a full pipe could stall the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double at = -1;
        // Keeps the time of the first match and reads on to the end of the output, so that the
        // child can finish writing and exit.
        for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
            if (line == "first frame" && at < 0) at = sw.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        // Still -1 means that the output ended without the line, so there is no time to report.
        if (at < 0) throw new InvalidOperationException($"{Path.GetFileName(dllName)} never drew its first frame (exit {p.ExitCode}).");
        return at;
    }
}
