using System.Numerics;
using Orvanel.Engine;

namespace Orvanel.Desktop.Render;

/// <summary>
/// Where the 1080×1920 canvas sits in a window of pixels: as large as fits, centred, bars on the free sides.
/// Canvas units map to pixels by one scale and one offset, so a point and the element under it stay together
/// at every window size.
/// </summary>
internal readonly struct Letterbox
{
    /// <summary>Pixels per canvas unit.</summary>
    public readonly float Scale;
    /// <summary>The canvas in window pixels; X and Y are whole pixels.</summary>
    public readonly float X, Y, W, H;
    public readonly int WindowW, WindowH;

    public Letterbox(int windowW, int windowH)
    {
        WindowW = Math.Max(windowW, 1);
        WindowH = Math.Max(windowH, 1);
        Scale = MathF.Min(WindowW / ScreenInfo.CanvasWidth, WindowH / ScreenInfo.CanvasHeight);
        W = ScreenInfo.CanvasWidth * Scale;
        H = ScreenInfo.CanvasHeight * Scale;
        // Whole-pixel offsets keep text drawn pixel for pixel on whole pixels.
        X = MathF.Round((WindowW - W) / 2);
        Y = MathF.Round((WindowH - H) / 2);
    }

    /// <summary>
    /// Tells the game the size it is drawn at: the canvas, not the window. The portrait layout stays portrait in
    /// a wide window, so nothing of the game takes it for a phone turned on its side.
    /// </summary>
    public void ShowTo(ScreenInfo screen)
    {
        screen.Width = Math.Max(1, (int)MathF.Round(W));
        screen.Height = Math.Max(1, (int)MathF.Round(H));
    }

    public Vector2 ToCanvas(Vector2 pixel) => new((pixel.X - X) / Scale, (pixel.Y - Y) / Scale);

    public Vector2 ToPixels(Vector2 unit) => new(X + unit.X * Scale, Y + unit.Y * Scale);

    public Rect ToPixels(Rect r) => new(X + r.X * Scale, Y + r.Y * Scale, r.W * Scale, r.H * Scale);

    /// <summary>The canvas area rounded out to whole pixels, for clipping.</summary>
    public (int X, int Y, int W, int H) PixelBounds()
    {
        int x0 = (int)MathF.Floor(X), y0 = (int)MathF.Floor(Y);
        int x1 = Math.Min(WindowW, (int)MathF.Ceiling(X + W)), y1 = Math.Min(WindowH, (int)MathF.Ceiling(Y + H));
        return (x0, y0, x1 - x0, y1 - y0);
    }

    public bool Equals(in Letterbox other) => WindowW == other.WindowW && WindowH == other.WindowH;
}
