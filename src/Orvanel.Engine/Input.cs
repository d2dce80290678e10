using System.Numerics;

namespace Orvanel.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Up, Down, Left, Right,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F12, Shift, Count,
}

/// <summary>Keys and pointer as the backend reported them for the current frame.</summary>
public sealed class InputState
{
    readonly bool[] down = new bool[(int)Key.Count];
    readonly bool[] held = new bool[(int)Key.Count];
    readonly List<char> typed = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerMoved { get; private set; }
    public IReadOnlyList<char> TypedText => typed;

    public void SetPointer(Vector2 canvasPosition)
    {
        if (canvasPosition != PointerPosition) PointerMoved = true;
        PointerPosition = canvasPosition;
    }

    public void PressPointer() { PointerDownThisFrame = true; PointerHeld = true; }
    public void ReleasePointer() { PointerUpThisFrame = true; PointerHeld = false; }

    public void PressKey(Key k) { down[(int)k] = true; held[(int)k] = true; }
    public void ReleaseKey(Key k) => held[(int)k] = false;
    public void Type(char c) => typed.Add(c);

    public bool KeyDown(Key k) => down[(int)k];
    public bool KeyHeld(Key k) => held[(int)k];

    /// <summary>The back key of the platform; Escape on the desktop.</summary>
    public bool BackPressed => down[(int)Key.Escape];

    /// <summary>Marks a key press as handled, so that later readers in the same frame do not see it.</summary>
    public void Consume(Key k) => down[(int)k] = false;

    internal void EndFrame()
    {
        Array.Clear(down);
        typed.Clear();
        PointerDownThisFrame = PointerUpThisFrame = PointerMoved = false;
    }
}

/// <summary>Hit testing and button states for the pointer.</summary>
public sealed class Pointer
{
    Button? hovered, pressed;

    public Button? Hovered => hovered;
    public Button? LastClicked { get; private set; }
    public long LastClickFrame { get; private set; } = -1;

    internal void Process(Runtime rt)
    {
        var input = rt.Input;
        // A press ends with its button hidden or gone; showing it again does not bring the press back.
        if (pressed != null && !pressed.IsActiveAndEnabled) pressed = null;
        if (!input.PointerMoved && !input.PointerDownThisFrame && !input.PointerUpThisFrame)
        {
            if (hovered != null && !hovered.IsActiveAndEnabled) SetHover(null);
            return;
        }
        var hit = HitTest(rt, input.PointerPosition);
        SetHover(hit);
        if (input.PointerDownThisFrame && hit != null && hit.Interactable)
        {
            pressed = hit;
            hit.SetState(ButtonState.Pressed);
        }
        if (input.PointerUpThisFrame)
        {
            var p = pressed;
            pressed = null;
            if (p != null)
            {
                p.SetState(p == hit ? ButtonState.Highlighted : ButtonState.Normal);
                if (p == hit && p.Interactable && p.IsActiveAndEnabled)
                {
                    LastClicked = p;
                    LastClickFrame = rt.Clock.FrameCount;
                    p.Click();
                }
            }
        }
    }

    void SetHover(Button? b)
    {
        if (hovered == b) return;
        if (hovered != null && hovered != pressed && !hovered.IsDestroyed) hovered.SetState(ButtonState.Normal);
        hovered = b;
        if (b != null && b != pressed && b.Interactable) b.SetState(ButtonState.Highlighted);
    }

    /// <summary>The topmost element that takes the pointer at this point, if it is a button.</summary>
    public static Button? HitTest(Runtime rt, Vector2 p)
    {
        Element? top = null;
        // By index: this runs on every pointer move, and a foreach over the interface allocates.
        var roots = rt.Persistent.roots;
        for (int i = 0; i < roots.Count; i++) Hit(roots[i], p, ref top);
        if (rt.ActiveScene is { } scene)
            for (int i = 0; i < scene.roots.Count; i++) Hit(scene.roots[i], p, ref top);
        return top?.Get<Button>();
    }

    // Later in drawing order wins, as it is drawn on top.
    static void Hit(Element e, Vector2 p, ref Element? top)
    {
        if (!e.ActiveSelf || e.IsDestroyed || e.WorldOpacity <= 0.01f) return;
        foreach (var c in e.components)
        {
            if (c.IsDestroyed || !c.IsEnabled) continue;
            if ((c is Button || c is Image { BlocksPointer: true }) && e.WorldRect.Contains(p)) { top = e; break; }
        }
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) Hit(kids[i], p, ref top);
    }
}
