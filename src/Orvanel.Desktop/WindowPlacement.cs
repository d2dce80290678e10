using Orvanel.Engine;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>
/// The window's size, place and full-screen state, kept in the settings between runs. In full screen the
/// last windowed size and place are the ones kept, so leaving full screen next time goes back to them.
/// </summary>
internal sealed class WindowPlacement
{
    public const string KeyX = "window_x", KeyY = "window_y", KeyWidth = "window_width", KeyHeight = "window_height",
        KeyFullScreen = "window_fullscreen";
    public const int MinWidth = 180, MinHeight = 320;

    readonly bool remember;
    Rect windowed;

    /// <param name="remember">False for scripted runs, which neither take nor leave a place.</param>
    public WindowPlacement(bool remember)
    {
        this.remember = remember;
        Track();
    }

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Puts the window where it was last time, unless the command line gave a size.</summary>
    public void Restore(bool sizeGiven)
    {
        if (!remember || sizeGiven || !Prefs.HasKey(KeyWidth)) return;
        var saved = new Rect(Prefs.GetInt(KeyX), Prefs.GetInt(KeyY), Prefs.GetInt(KeyWidth), Prefs.GetInt(KeyHeight));
        var monitors = new Rect[Math.Max(Raylib.GetMonitorCount(), 0)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors[i] = new Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        if (Fit(saved, monitors) is { } r)
        {
            Raylib.SetWindowSize((int)r.W, (int)r.H);
            Raylib.SetWindowPosition((int)r.X, (int)r.Y);
            windowed = r;
        }
        if (Prefs.GetInt(KeyFullScreen) == 1 && !IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// A saved place made to fit the monitors there are now: on the monitor that holds most of it (else the
    /// first, centred), no larger than that monitor. Null when nothing sensible was saved.
    /// </summary>
    public static Rect? Fit(Rect saved, IReadOnlyList<Rect> monitors)
    {
        if (monitors.Count == 0 || !(saved.W >= MinWidth && saved.H >= MinHeight) || !(saved.W < 100000 && saved.H < 100000)
            || !float.IsFinite(saved.X) || !float.IsFinite(saved.Y)) return null;
        int on = -1;
        float most = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m0 = monitors[i];
            float ow = MathF.Min(saved.X + saved.W, m0.X + m0.W) - MathF.Max(saved.X, m0.X);
            float oh = MathF.Min(saved.Y + saved.H, m0.Y + m0.H) - MathF.Max(saved.Y, m0.Y);
            if (ow > 0 && oh > 0 && ow * oh > most) { most = ow * oh; on = i; }
        }
        var m = monitors[Math.Max(on, 0)];
        float w = MathF.Min(saved.W, m.W), h = MathF.Min(saved.H, m.H);
        if (on < 0) return new Rect(m.X + MathF.Floor((m.W - w) / 2), m.Y + MathF.Floor((m.H - h) / 2), w, h);
        float x = Math.Clamp(saved.X, m.X, m.X + m.W - w), y = Math.Clamp(saved.Y, m.Y, m.Y + m.H - h);
        return new Rect(x, y, w, h);
    }

    /// <summary>Notes the windowed size and place; called every frame.</summary>
    public void Track()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed = new Rect(p.X, p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void ToggleFullScreen()
    {
        Track();
        Raylib.ToggleBorderlessWindowed();
    }

    public void Save()
    {
        if (!remember || windowed.W < MinWidth || windowed.H < MinHeight) return;
        // One place, saved whole: a kill in between never mixes two.
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(KeyX, (int)windowed.X);
            Prefs.SetInt(KeyY, (int)windowed.Y);
            Prefs.SetInt(KeyWidth, (int)windowed.W);
            Prefs.SetInt(KeyHeight, (int)windowed.H);
            Prefs.SetInt(KeyFullScreen, IsFullScreen ? 1 : 0);
        });
    }
}
