using System.Numerics;
using Orvanel.Engine;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>Hands the window's mouse and keyboard to the engine, in canvas coordinates.</summary>
internal static class InputBridge
{
    static readonly (KeyboardKey from, Key to)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp0, Key.D0), (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3),
        (KeyboardKey.Kp4, Key.D4), (KeyboardKey.Kp5, Key.D5), (KeyboardKey.Kp6, Key.D6), (KeyboardKey.Kp7, Key.D7),
        (KeyboardKey.Kp8, Key.D8), (KeyboardKey.Kp9, Key.D9),
        (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
    ];

    static readonly Key[] ByRaylib = BuildLookup();
    static readonly bool[] down = new bool[(int)Key.Count];

    static Key[] BuildLookup()
    {
        var table = new Key[512];
        foreach (var (from, to) in Keys) table[(int)from] = to;
        return table;
    }

    public static void Poll(InputState input, in Letterbox box)
    {
        input.SetPointer(box.ToCanvas(Raylib.GetMousePosition()));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer();

        // Presses come from the queue, so a tap shorter than a frame still counts.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var to = k < ByRaylib.Length ? ByRaylib[k] : Key.None;
            if (to != Key.None) input.PressKey(to);
        }
        Array.Clear(down);
        foreach (var (from, to) in Keys)
        {
            // Held keys repeat where that helps: erasing and moving.
            bool repeats = to is Key.Backspace or Key.Up or Key.Down or Key.Left or Key.Right;
            if (repeats && Raylib.IsKeyPressedRepeat(from)) input.PressKey(to);
            if (Raylib.IsKeyDown(from)) down[(int)to] = true;
        }
        for (int i = 1; i < down.Length; i++)
            if (!down[i] && input.KeyHeld((Key)i)) input.ReleaseKey((Key)i);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            if (cp < 0x10000) input.Type((char)cp);
            else
            {
                cp -= 0x10000;
                input.Type((char)(0xD800 + (cp >> 10)));
                input.Type((char)(0xDC00 + (cp & 0x3FF)));
            }
        }
    }
}

/// <summary>Where the canvas sits in the window: scaled to fit, centred, bars on the free sides.</summary>
internal readonly struct Letterbox
{
    public readonly float Scale, X, Y, W, H;

    public Letterbox(int windowW, int windowH)
    {
        Scale = MathF.Min(windowW / ScreenInfo.CanvasWidth, windowH / ScreenInfo.CanvasHeight);
        if (Scale <= 0) Scale = 1e-3f;
        W = MathF.Round(ScreenInfo.CanvasWidth * Scale);
        H = MathF.Round(ScreenInfo.CanvasHeight * Scale);
        X = MathF.Floor((windowW - W) / 2);
        Y = MathF.Floor((windowH - H) / 2);
    }

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - X) * ScreenInfo.CanvasWidth / W, (window.Y - Y) * ScreenInfo.CanvasHeight / H);
}
