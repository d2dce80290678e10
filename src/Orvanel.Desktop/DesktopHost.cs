using System.Diagnostics;
using System.Numerics;
using Orvanel.Desktop.Audio;
using Orvanel.Desktop.Render;
using Orvanel.Desktop.Text;
using Orvanel.Engine;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>The window and its frame loop: input in, one engine frame, the canvas out, letterboxed.</summary>
internal sealed class DesktopHost
{
    const int CanvasW = (int)ScreenInfo.CanvasWidth, CanvasH = (int)ScreenInfo.CanvasHeight;
    static readonly Raylib_cs.Color Bars = new(7, 4, 22, 255);

    // Straight alpha for colour; alpha adds up, so the canvas stays opaque where it is drawn.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly DesktopOptions options;
    RenderTexture2D canvas;
    bool mipmapped;
    string dataDir = "";
    int raylibCaptures;

    public DesktopHost(DesktopOptions options) { this.options = options; }

    public int Run()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // Raylib crashes when it finds no display, so that is checked first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Orvanel: no display to open a window on (DISPLAY is not set); run it under a desktop or xvfb-run.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        dataDir = Path.GetFullPath(options.DataDir ?? AppInfo.DefaultPersistentPath());
        OpenWindow();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Orvanel: no window could be opened (is a display available?).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(180, 320);

        FontSet fonts;
        try
        {
            fonts = new FontSet(Path.Combine(assets, "fonts"));
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Console.Error.WriteLine($"Orvanel: {e.Message}");
            Raylib.CloseWindow();
            return 1;
        }

        var runtime = new Runtime(assets);
        Renderer? renderer = null;
        DesktopAudio? audio = null;
        Speech.EspeakSpeech? speech = null;
        try
        {
            renderer = new Renderer(assets, fonts);
            canvas = Raylib.LoadRenderTexture(CanvasW, CanvasH);
            Raylib.SetTextureWrap(canvas.Texture, TextureWrap.Clamp);
            Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);

            // The device's own complaints are noise here; we log one line of our own.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            audio = DesktopAudio.Open();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            runtime.Audio = audio;
            UpdateScreen(runtime);

            if (options.Seed is { } seed) GameRandom.Seed(seed);
            speech = new Speech.EspeakSpeech();
            Orvanel.PlatformServices.SpeechBridge.Engine = speech;
            int code = Boot(runtime);
            if (code != 0) return code;
            if (options.ShowBoard) OpenOnBoard(runtime);
            if (!audio.Enabled) PlatformLog.Info("No audio device; running silent.");
            if (options.TextSample) TextSample.Open(runtime);
            return Loop(runtime, renderer, audio);
        }
        catch (Exception e) when (e is not Orvanel.PlatformServices.SettingsFileException)
        {
            PlatformLog.Error($"The game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            OrvanelGame.Shutdown(runtime);
            // Quitting ends any speech still going.
            speech?.Dispose();
            Orvanel.PlatformServices.SpeechBridge.Engine = new Orvanel.PlatformServices.SilentSpeech();
            audio?.Dispose();
            renderer?.Dispose();
            fonts.Dispose();
            if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
            Raylib.CloseWindow();
        }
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

    int Boot(Runtime runtime)
    {
        Orvanel.PlatformServices.Outside.Links = new Orvanel.PlatformServices.OsLinkOpener();
        Orvanel.PlatformServices.Outside.Clipboard = new DesktopClipboard();
        Orvanel.PlatformServices.Web.Pictures = new SkiaPictureCodec();
        try
        {
            OrvanelGame.Boot(runtime, new GameOptions
            {
                DataDir = dataDir, Language = options.Language, StartScene = options.Scene,
            });
            return 0;
        }
        catch (ConfigException e)
        {
            Console.Error.WriteLine($"Orvanel: {e.Message}");
            return 1;
        }
        catch (ArgumentException e) when (options.Scene != null && !runtime.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"Orvanel: --scene {options.Scene}: {e.Message}");
            return 2;
        }
    }

    // As if the first question had been answered right.
    static void OpenOnBoard(Runtime runtime)
    {
        var quiz = runtime.Find("Canvas/PanelQuiz");
        var board = runtime.Find("Canvas/PanelBoard");
        if (quiz == null || board == null) return;
        GamePref.saveNivell(GamePref.getNivell() + 1);
        board.SetActive(true);
        quiz.SetActive(false);
    }

    // Scripted presses, in game seconds: each goes down for one frame.
    void PressScripted(Runtime runtime, List<Key> held)
    {
        foreach (var k in held) runtime.Input.ReleaseKey(k);
        held.Clear();
        for (int i = options.Presses.Count - 1; i >= 0; i--)
        {
            var (key, at) = options.Presses[i];
            if (runtime.Clock.UnscaledTime < at) continue;
            runtime.Input.PressKey(key);
            held.Add(key);
            options.Presses.RemoveAt(i);
        }
    }

    int Loop(Runtime runtime, Renderer renderer, DesktopAudio audio)
    {
        var held = new List<Key>();
        var meter = options.Measure ? new FrameMeter() : null;
        while (!runtime.HasQuit)
        {
            // The close button ends the game the way quitting does, so quit hooks still save.
            if (Raylib.WindowShouldClose()) break;
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            UpdateScreen(runtime);
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            InputBridge.Poll(runtime.Input, box);
            if (options.Presses.Count > 0 || held.Count > 0) PressScripted(runtime, held);
            bool snapKey = runtime.Input.KeyDown(Key.F12);
            bool raylibSnaps = Raylib.IsKeyPressed(KeyboardKey.F12);

            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(dt);
            audio.Update();
            if (runtime.HasQuit) break;

            long t1 = Stopwatch.GetTimestamp();
            DrawCanvas(runtime, renderer);
            meter?.Add(t0, t1, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - a0);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            var src = new Rectangle(0, 0, CanvasW, -CanvasH);
            Raylib.DrawTexturePro(canvas.Texture, src, new Rectangle(box.X, box.Y, box.W, box.H), Vector2.Zero, 0, Raylib_cs.Color.White);

            bool done = false;
            if (options.Screenshot != null && runtime.Clock.UnscaledTime >= options.After)
            {
                var path = Path.GetFullPath(options.Screenshot);
                if (!SaveWindow(path))
                {
                    Raylib.EndDrawing();
                    return 1;
                }
                Console.Out.WriteLine(path);
                done = true;
            }
            else if (snapKey)
            {
                var path = Path.Combine(OrvanelGame.DataDir, "screenshots", $"orvanel-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                if (SaveWindow(path)) PlatformLog.Info($"Screenshot saved to {path}");
            }
            Raylib.EndDrawing();
            if (raylibSnaps) DropRaylibCapture();
            if (done) break;
        }
        meter?.Report();
        return 0;
    }

    static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Raylib.GetScreenWidth();
        runtime.Screen.Height = Raylib.GetScreenHeight();
    }

    void DrawCanvas(Runtime runtime, Renderer renderer)
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.Draw(runtime);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Shrinking the canvas into a small window reads from mipmaps, so edges and text stay smooth.
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool shrink = box.Scale < 0.99f;
        if (shrink)
        {
            Raylib.GenTextureMipmaps(ref canvas.Texture);
            if (!mipmapped) Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Trilinear);
        }
        else if (mipmapped) Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        mipmapped = shrink;
    }

    /// <summary>Saves what the window shows, bars included, as a PNG.</summary>
    static unsafe bool SaveWindow(string path)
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
