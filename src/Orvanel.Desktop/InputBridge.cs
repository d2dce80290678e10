using System.Numerics;
using Orvanel.Desktop.Render;
using Orvanel.Engine;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard to the engine, in canvas coordinates. The window is asked for
/// events several times a frame; what it reports is queued here, so a press and a release that come
/// between two frames are both handed on, one frame apart.
/// </summary>
internal sealed class InputBridge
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
    readonly bool[] down = new bool[(int)Key.Count];
    readonly Key[] pressed = new Key[64];
    int pressedCount;
    readonly char[] typed = new char[64];
    int typedCount;

    public PointerQueue Pointer { get; } = new();
    /// <summary>F11 or Alt+Enter since the last frame.</summary>
    public int FullScreenToggles { get; set; }
    /// <summary>Something came in since the last frame: the next one should not wait.</summary>
    public bool HasInput { get; private set; }

    static Key[] BuildLookup()
    {
        var table = new Key[512];
        foreach (var (from, to) in Keys) table[(int)from] = to;
        return table;
    }

    /// <summary>Reads what the window's last event poll brought; call after every poll, before the next.</summary>
    public void Collect(in Letterbox box, float pixelsPerPoint)
    {
        var mouse = box.ToCanvas(Raylib.GetMousePosition() * pixelsPerPoint);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { Pointer.Add(true, mouse); HasInput = true; }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) { Pointer.Add(false, mouse); HasInput = true; }
        if (mouse != Pointer.Position) HasInput = true;
        Pointer.Position = mouse;

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            HasInput = true;
            if (k == (int)KeyboardKey.F11 || (alt && k is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter))
            {
                FullScreenToggles++;
                continue;
            }
            var to = k < ByRaylib.Length ? ByRaylib[k] : Key.None;
            if (to != Key.None && pressedCount < pressed.Length) pressed[pressedCount++] = to;
        }
        foreach (var (from, to) in Keys)
        {
            // Held keys repeat where that helps: erasing and moving.
            bool repeats = to is Key.Backspace or Key.Up or Key.Down or Key.Left or Key.Right;
            if (repeats && Raylib.IsKeyPressedRepeat(from) && pressedCount < pressed.Length)
            {
                pressed[pressedCount++] = to;
                HasInput = true;
            }
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            HasInput = true;
            if (cp < 0x10000) AddTyped((char)cp);
            else
            {
                cp -= 0x10000;
                AddTyped((char)(0xD800 + (cp >> 10)));
                AddTyped((char)(0xDC00 + (cp & 0x3FF)));
            }
        }
    }

    void AddTyped(char c)
    {
        if (typedCount < typed.Length) typed[typedCount++] = c;
    }

    /// <summary>Gives the engine what was collected since the last frame.</summary>
    public void Deliver(InputState input)
    {
        Pointer.Deliver(input);
        for (int i = 0; i < pressedCount; i++) input.PressKey(pressed[i]);
        pressedCount = 0;
        Array.Clear(down);
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyDown(from)) down[(int)to] = true;
        for (int i = 1; i < down.Length; i++)
            if (!down[i] && input.KeyHeld((Key)i)) input.ReleaseKey((Key)i);
        for (int i = 0; i < typedCount; i++) input.Type(typed[i]);
        typedCount = 0;
        HasInput = Pointer.Pending > 0;
    }
}

/// <summary>
/// Pointer presses and releases in the order they came, handed to the engine one a frame, each at the
/// place it happened: a click shorter than a frame is still a press on one frame and a release on the next.
/// </summary>
internal sealed class PointerQueue
{
    readonly (bool Down, Vector2 At)[] events = new (bool, Vector2)[32];
    int head, count;

    /// <summary>Where the pointer is now, in canvas units.</summary>
    public Vector2 Position { get; set; } = new(-1, -1);
    public int Pending => count;

    public void Add(bool down, Vector2 at)
    {
        // A full queue keeps the newest: the oldest presses are the least worth answering late.
        if (count == events.Length) { head = (head + 1) % events.Length; count--; }
        events[(head + count) % events.Length] = (down, at);
        count++;
    }

    public void Deliver(InputState input)
    {
        if (count == 0)
        {
            input.SetPointer(Position);
            return;
        }
        var (isDown, at) = events[head];
        head = (head + 1) % events.Length;
        count--;
        input.SetPointer(at);
        if (isDown) input.PressPointer();
        else input.ReleasePointer();
    }
}
