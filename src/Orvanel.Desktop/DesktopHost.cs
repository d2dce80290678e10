using System.Diagnostics;
using Orvanel.Desktop.Audio;
using Orvanel.Desktop.Render;
using Orvanel.Desktop.Text;
using Orvanel.Engine;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>The process's exit codes, also listed by --help.</summary>
internal static class ExitCode
{
    public const int Done = 0, Error = 1, Usage = 2, DataFolder = 3, Config = 4;
}

/// <summary>
/// The window and its frame loop: input in, one engine frame, and a drawing straight into the window at its
/// own pixel size, only when something on screen changed.
/// </summary>
internal sealed class DesktopHost
{
    static readonly Raylib_cs.Color Bars = new(7, 4, 22, 255);
    // A frame with nothing new is still drawn now and then, in case the window system lost the picture.
    const double RefreshSeconds = 1.0;

    // Straight alpha for colour; alpha adds up, so the window stays opaque where it is drawn.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly DesktopOptions options;
    readonly InputBridge input = new();
    readonly List<Key> held = new();
    readonly StartTimes? startTimes;
    string dataDir = "";
    int raylibCaptures, captureChecks;

    Runtime? runtime;
    Renderer? renderer;
    DesktopAudio? audio;
    Speech.EspeakSpeech? speech;
    FontSet? fonts;
    WindowPlacement? placement;

    ulong lastSignature;
    bool drawnOnce, wasFocused;
    long lastDrawTicks;
    int lastRenderW, lastRenderH;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        if (options.Measure) startTimes = new StartTimes();
    }

    /// <summary>Frames drawn and frames that had nothing new and were skipped, since the start.</summary>
    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }
    public Runtime Runtime => runtime ?? throw new InvalidOperationException("Not started.");

    public int Run()
    {
        int code = Start();
        if (code != ExitCode.Done) return code;
        try
        {
            return Loop();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The game stopped on an error: {e}");
            return ExitCode.Error;
        }
        finally
        {
            Stop();
        }
    }

    /// <summary>Opens the window and boots the game; anything but 0 is an exit code, with its line printed.</summary>
    public int Start(bool forBench = false)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // Raylib crashes when it finds no display, so that is checked first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return Fail(ExitCode.Error, "no display to open a window on (DISPLAY is not set); run it under a desktop or xvfb-run.");
        dataDir = Path.GetFullPath(options.DataDir ?? AppInfo.DefaultPersistentPath());
        if (DataFolder.Problem(dataDir) is { } problem) return Fail(ExitCode.DataFolder, problem);

        // Fonts and the database engine load while the window opens; neither needs the window.
        var fontsLoading = Task.Run(() => new FontSet(Path.Combine(assets, "fonts")));
        var sqliteLoading = Task.Run(WarmDatabase);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        // Scaled screens get a window of as many pixels as it looks large, drawn at those pixels. Not on
        // macOS, where the window library's high-density mode draws into part of the window.
        if (!OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        if (!forBench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        OpenWindow();
        if (!Raylib.IsWindowReady()) return Fail(ExitCode.Error, "no window could be opened (is a display available?).");
        startTimes?.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        WindowIcon.Set();

        try
        {
            fonts = fontsLoading.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Raylib.CloseWindow();
            return Fail(ExitCode.Error, e.Message);
        }
        sqliteLoading.Wait();
        startTimes?.Mark("fonts");

        runtime = new Runtime(assets);
        try
        {
            renderer = new Renderer(assets, fonts);
            // What the menu shows first is painted while the game boots.
            renderer.PreparePictures(["sound_on", "coin", "star", "sparkle", "sparkle_round", "menu",
                .. Orvanel.Idioma.AllCodes.Select(code => "flag_" + code)]);
            // The device's own complaints are noise here; we log one line of our own.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            audio = DesktopAudio.Open();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            runtime.Audio = audio;
            startTimes?.Mark("renderer and audio");
            UpdateScreen();

            if (options.Seed is { } seed) GameRandom.Seed(seed);
            speech = new Speech.EspeakSpeech();
            Orvanel.PlatformServices.SpeechBridge.Engine = speech;
            int code = Boot(runtime);
            if (code != 0)
            {
                Stop();
                return code;
            }
            startTimes?.Mark("game boot");
            placement = new WindowPlacement(options.Screenshot == null && !forBench);
            placement.Restore(options.SizeGiven);
            if (options.ShowBoard) OpenOnBoard(runtime);
            if (!audio.Enabled) PlatformLog.Info("No audio device; running silent.");
            if (options.TextSample) TextSample.Open(runtime);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            wasFocused = Raylib.IsWindowFocused();
            lastDrawTicks = Stopwatch.GetTimestamp();
            return ExitCode.Done;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The game stopped on an error: {e}");
            Stop();
            return ExitCode.Error;
        }
    }

    // Loads the native database library and its first connection off the main thread.
    static void WarmDatabase()
    {
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
            c.Open();
        }
        catch (Exception) { }
    }

    static int Fail(int code, string message)
    {
        Console.Error.WriteLine($"Orvanel: {message}");
        return code;
    }

    public void Stop()
    {
        if (runtime != null)
        {
            // The window's place is kept before the settings close with the game.
            placement?.Save();
            OrvanelGame.Shutdown(runtime);
            runtime = null;
        }
        // Quitting ends any speech still going.
        speech?.Dispose();
        speech = null;
        Orvanel.PlatformServices.SpeechBridge.Engine = new Orvanel.PlatformServices.SilentSpeech();
        audio?.Dispose();
        audio = null;
        renderer?.Dispose();
        renderer = null;
        fonts?.Dispose();
        fonts = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    // Raylib saves its own picture on F12 into the folder that was current when the window opened;
    // that folder is the data folder, and the copy is removed (see DropRaylibCapture).
    void OpenWindow()
    {
        var cwd = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(dataDir);
            Environment.CurrentDirectory = dataDir;
        }
        catch (Exception) { }
        try
        {
            Raylib.InitWindow(options.Width, options.Height, AppInfo.ProductName);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
    }

    void DropRaylibCapture()
    {
        var path = Path.Combine(dataDir, $"screenshot{raylibCaptures:000}.png");
        if (!File.Exists(path)) return;
        raylibCaptures++;
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The desktop's own links, clipboard and picture decoder, put in place before the game boots.</summary>
    internal static void InstallServices()
    {
        Orvanel.PlatformServices.Outside.Links = new Orvanel.PlatformServices.OsLinkOpener();
        Orvanel.PlatformServices.Outside.Clipboard = new DesktopClipboard();
        // Without it a server message's picture is fetched at every visit and never shown.
        Orvanel.PlatformServices.Web.Pictures = new SkiaPictureCodec();
    }

    int Boot(Runtime rt)
    {
        InstallServices();
        try
        {
            OrvanelGame.Boot(rt, new GameOptions
            {
                DataDir = dataDir, Language = options.Language, StartScene = options.Scene,
            });
            return ExitCode.Done;
        }
        catch (Exception e) when (StartFault(e) is { } fault)
        {
            return Fail(fault.Code, fault.Message);
        }
    }

    /// <summary>A start-up fault the player can mend, as one line and an exit code; null for a real fault.</summary>
    internal static (int Code, string Message)? StartFault(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is ConfigException) return (ExitCode.Config, x.Message);
            if (x is Orvanel.PlatformServices.SettingsFileException) return (ExitCode.DataFolder, x.Message);
            if (x is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
                return (ExitCode.DataFolder, $"the game could not start on its data folder: {x.Message}");
        }
        return null;
    }

    // As if the first question had been answered right.
    static void OpenOnBoard(Runtime rt)
    {
        var quiz = rt.Find("Canvas/PanelQuiz");
        var board = rt.Find("Canvas/PanelBoard");
        if (quiz == null || board == null) return;
        GamePref.saveNivell(GamePref.getNivell() + 1);
        board.SetActive(true);
        quiz.SetActive(false);
    }

    // Scripted presses, in game seconds: each goes down for one frame.
    void PressScripted(Runtime rt)
    {
        foreach (var k in held) rt.Input.ReleaseKey(k);
        held.Clear();
        for (int i = options.Presses.Count - 1; i >= 0; i--)
        {
            var (key, at) = options.Presses[i];
            if (rt.Clock.UnscaledTime < at) continue;
            rt.Input.PressKey(key);
            held.Add(key);
            options.Presses.RemoveAt(i);
        }
    }

    int Loop()
    {
        var rt = Runtime;
        var meter = options.Measure ? new FrameMeter() : null;
        long last = Stopwatch.GetTimestamp();
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        double frameSeconds = 1.0 / (hz is >= 30 and <= 360 ? hz : 60);
        while (!rt.HasQuit)
        {
            // The close button ends the game the way quitting does, so quit hooks still save.
            if (Raylib.WindowShouldClose()) break;
            long start = Stopwatch.GetTimestamp();
            float dt = (float)Math.Min(Stopwatch.GetElapsedTime(last, start).TotalSeconds, 0.1);
            last = start;

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var result = Frame(dt);
            meter?.Add(start, result.Ticked, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - a0, result.Drew);
            if (result.Exit is { } code) { meter?.Report(this, startTimes); return code; }
            if (rt.HasQuit) break;
            WaitForNextFrame(start, frameSeconds, result.Drew);
        }
        meter?.Report(this, startTimes);
        return ExitCode.Done;
    }

    // Until the next frame is due the window is asked for events every millisecond or so; an idle frame
    // ends early when input comes, so that it is answered at once.
    void WaitForNextFrame(long frameStart, double frameSeconds, bool drew)
    {
        while (true)
        {
            double left = frameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left <= 0.0005) return;
            Raylib.PollInputEvents();
            CollectInput();
            if (!drew && input.HasInput) return;
            Thread.Sleep(left > 0.002 ? 1 : 0);
        }
    }

    void CollectInput() => input.Collect(CurrentBox(), PixelsPerPoint());

    public readonly record struct FrameResult(long Ticked, bool Drew, int? Exit);

    /// <summary>One frame: the input collected so far, one engine tick, and a drawing when anything changed.</summary>
    public FrameResult Frame(float dt, bool forceDraw = false)
    {
        var rt = Runtime;
        UpdateScreen();
        var box = CurrentBox();
        input.Deliver(rt.Input);
        if (input.FullScreenToggles > 0)
        {
            if (input.FullScreenToggles % 2 == 1) placement?.ToggleFullScreen();
            input.FullScreenToggles = 0;
        }
        placement?.Track();
        if (options.Presses.Count > 0 || held.Count > 0) PressScripted(rt);
        bool snapKey = rt.Input.KeyDown(Key.F12);

        rt.Tick(dt);
        audio?.Update();
        long ticked = Stopwatch.GetTimestamp();
        if (rt.HasQuit) return new FrameResult(ticked, false, null);

        bool screenshotDue = options.Screenshot != null && rt.Clock.UnscaledTime >= options.After;
        bool focused = Raylib.IsWindowFocused();
        ulong signature = FrameSignature.Of(rt, box);
        bool draw = forceDraw || !drawnOnce || signature != lastSignature || renderer!.WantsAnotherFrame
                    || screenshotDue || snapKey || focused != wasFocused || box.WindowW != lastRenderW || box.WindowH != lastRenderH
                    || Stopwatch.GetElapsedTime(lastDrawTicks).TotalSeconds >= RefreshSeconds;
        wasFocused = focused;
        // Nothing shows while the window is minimised.
        if (Raylib.IsWindowMinimized() && !screenshotDue) draw = false;
        if (!draw)
        {
            FramesSkipped++;
            return new FrameResult(ticked, false, null);
        }
        lastSignature = signature;
        lastRenderW = box.WindowW;
        lastRenderH = box.WindowH;
        lastDrawTicks = Stopwatch.GetTimestamp();
        FramesDrawn++;

        Raylib.BeginDrawing();
        // Drawn in the framebuffer's own pixels, also where the system scales the window's points.
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(Bars);
        var clip = box.PixelBounds();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X, box.WindowH - (clip.Y + clip.H), clip.W, clip.H);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (FramesDrawn == 1) startTimes?.Mark("first tick");
        renderer!.Draw(rt, box);
        if (FramesDrawn == 1) startTimes?.Mark("first drawing");
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        drawnOnce = true;

        int? exit = null;
        if (screenshotDue)
        {
            var path = Path.GetFullPath(options.Screenshot!);
            if (SaveWindow(path)) Console.Out.WriteLine(path);
            exit = File.Exists(path) ? ExitCode.Done : ExitCode.Error;
        }
        else if (snapKey)
        {
            var path = Path.Combine(OrvanelGame.DataDir, "screenshots", $"orvanel-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (SaveWindow(path)) PlatformLog.Info($"Screenshot saved to {path}");
            captureChecks = 3;
        }
        // Swaps, then asks the window for events; what they bring is collected before the next ask.
        Raylib.EndDrawing();
        CollectInput();
        if (FramesDrawn == 1) startTimes?.Mark("first frame");
        if (captureChecks > 0)
        {
            captureChecks--;
            DropRaylibCapture();
        }
        if (options.FirstFrame && exit == null)
        {
            Console.Out.WriteLine("first frame");
            Console.Out.Flush();
            exit = ExitCode.Done;
        }
        return new FrameResult(ticked, true, exit);
    }

    static float PixelsPerPoint()
    {
        int sw = Raylib.GetScreenWidth();
        return sw > 0 ? Raylib.GetRenderWidth() / (float)sw : 1f;
    }

    static Letterbox CurrentBox() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    void UpdateScreen() => CurrentBox().ShowTo(Runtime.Screen);

    /// <summary>Saves what the window shows, bars included, as a PNG.</summary>
    static bool SaveWindow(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Orvanel: cannot write {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Orvanel: the screenshot could not be written to {path}.");
        return ok;
    }
}

/// <summary>Where the time before the first frame went, for --measure.</summary>
internal sealed class StartTimes
{
    readonly List<(string, double)> marks = new();
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime;

    public void Mark(string what) => marks.Add((what, (DateTime.Now - processStart).TotalMilliseconds));

    public void Report()
    {
        var line = string.Join(", ", marks.Select(m => $"{m.Item1} at {m.Item2:0} ms"));
        Console.Out.WriteLine($"start-up (from the process start): {line}");
    }
}
