using System.Numerics;

namespace Orvanel.Engine;

/// <summary>
/// Keyboard focus over the pressable buttons of the topmost layer: the last active element tagged
/// <see cref="ModalTag"/> when one is open, else the whole scene. Tab and Shift+Tab go through the buttons in
/// reading order, the arrow keys go to the nearest button that way, Enter presses the focused one. The focus
/// shows only once the player has used one of those keys, so until then Enter keeps the meaning each screen
/// gives it; the pointer or a new scene hides it again. While an active element is tagged
/// <see cref="OwnKeysTag"/> the element handles its own keys and the focus rests.
/// </summary>
public sealed class KeyboardFocus
{
    public const string ModalTag = "Modal";
    public const string OwnKeysTag = "OwnKeys";
    public const string RingName = "FocusRing";

    /// <summary>Ring outside the focused button, in canvas units.</summary>
    public const float RingGap = 8, RingWidth = 8;

    readonly List<Button> candidates = new();
    Element? ring;
    Scene? scene;
    Element? layer;
    bool layerKnown;
    Button? sceneFocus;

    /// <summary>The button the keys act on; may be hidden for a while (a reveal, a wait), then it shows again.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The player is steering with the keys.</summary>
    public bool Active { get; private set; }

    /// <summary>The ring is on screen, around <see cref="Focused"/>.</summary>
    public bool Visible => Active && Focused != null && IsFocusable(Focused) && ring is { IsDestroyed: false, ActiveSelf: true };

    public Color RingColor { get; set; } = Color.White;
    public Color RingEdgeColor { get; set; } = new(0.05f, 0.03f, 0.16f, 0.9f);

    /// <summary>Before the frame's behaviours: Tab, Enter, and the arrows while the focus shows.</summary>
    internal void BeforeFrame(Runtime rt)
    {
        var input = rt.Input;
        if (rt.ActiveScene != scene)
        {
            scene = rt.ActiveScene;
            Reset();
        }
        if (Active && (input.PointerDownThisFrame || input.PointerMoved))
        {
            Reset();
            HideRing();
        }
        bool tab = input.KeyDown(Key.Tab);
        if (!Active && !tab) return;

        FindLayer(rt, out var top, out bool ownKeys);
        if (ownKeys)
        {
            if (Active) { Reset(); HideRing(); }
            return;
        }
        FollowLayer(top);

        if (tab)
        {
            input.Consume(Key.Tab);
            Step(input.KeyHeld(Key.Shift) ? -1 : 1);
        }
        else if (Active)
        {
            if (input.KeyDown(Key.Enter) && Focused != null && IsFocusable(Focused))
            {
                input.Consume(Key.Enter);
                var pressed = Focused;
                pressed.Click();
            }
            else ArrowKeys(input);
        }
        PlaceRing(rt);
    }

    /// <summary>After the behaviours: an arrow no screen took starts the focus; a dialog opened meanwhile takes it.</summary>
    internal void AfterFrame(Runtime rt)
    {
        var input = rt.Input;
        if (!Active && !(input.KeyDown(Key.Up) || input.KeyDown(Key.Down) || input.KeyDown(Key.Left) || input.KeyDown(Key.Right)))
            return;
        FindLayer(rt, out var top, out bool ownKeys);
        if (ownKeys)
        {
            if (Active) { Reset(); HideRing(); }
            return;
        }
        FollowLayer(top);
        if (!Active) ArrowKeys(input);
        else if (Focused == null || Focused.IsDestroyed || !Focused.Element.ActiveInHierarchy)
        {
            // Its button went away (Stop gives way to Next): the focus goes to what the layer shows now.
            // A button only switched off for a while (answers during a reveal) keeps it.
            Collect();
            if (candidates.Count > 0) Focused = First();
        }
        PlaceRing(rt);
    }

    void Reset()
    {
        Active = false;
        Focused = null;
        sceneFocus = null;
        layer = null;
        layerKnown = false;
    }

    // A dialog that opens takes the focus to its first button; when it closes the scene's focus comes back.
    void FollowLayer(Element? top)
    {
        if (layerKnown && top == layer) return;
        if (layerKnown && layer == null) sceneFocus = Focused;
        bool back = top == null && layerKnown;
        layer = top;
        layerKnown = true;
        if (!Active) return;
        if (back && sceneFocus != null && IsFocusable(sceneFocus)) Focused = sceneFocus;
        else
        {
            Collect();
            Focused = First();
        }
    }

    void Step(int direction)
    {
        Collect();
        bool wasActive = Active;
        Active = true;
        if (candidates.Count == 0) return;
        int at = wasActive && Focused != null ? candidates.IndexOf(Focused) : -1;
        if (at < 0) Focused = direction > 0 ? First() : candidates[^1];
        else Focused = candidates[(at + direction + candidates.Count) % candidates.Count];
    }

    void ArrowKeys(InputState input)
    {
        Vector2 d;
        Key key;
        if (input.KeyDown(Key.Up)) { d = new(0, -1); key = Key.Up; }
        else if (input.KeyDown(Key.Down)) { d = new(0, 1); key = Key.Down; }
        else if (input.KeyDown(Key.Left)) { d = new(-1, 0); key = Key.Left; }
        else if (input.KeyDown(Key.Right)) { d = new(1, 0); key = Key.Right; }
        else return;
        input.Consume(key);
        Collect();
        // The first arrow only shows where the focus is.
        if (!Active || Focused == null)
        {
            Active = true;
            if (Focused == null || !IsFocusable(Focused)) Focused = First();
            return;
        }
        var next = Nearest(Focused.Element.WorldRect, d);
        if (next != null) Focused = next;
        else if (!IsFocusable(Focused) && candidates.Count > 0) Focused = First();
    }

    // The layer's own starting button if it names one, else the first in reading order.
    Button? First()
    {
        foreach (var b in candidates)
            if (b.FocusFirst) return b;
        return candidates.Count > 0 ? candidates[0] : null;
    }

    Button? Nearest(Rect from, Vector2 d)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        var c = from.Center;
        foreach (var b in candidates)
        {
            if (b == Focused) continue;
            var r = b.Element.WorldRect;
            var delta = r.Center - c;
            float along = Vector2.Dot(delta, d);
            if (along <= 1f) continue;
            // Buttons that overlap the focused one across the move are straight ahead.
            bool overlap = d.X != 0 ? r.Y < from.Y + from.H && from.Y < r.Y + r.H : r.X < from.X + from.W && from.X < r.X + r.W;
            float gap = overlap ? 0 : MathF.Abs(d.X != 0 ? delta.Y : delta.X);
            float score = along + 2 * gap;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>The pressable buttons of the topmost layer, in reading order: rows from the top, each from the left.</summary>
    public List<Button> Candidates(Runtime rt)
    {
        var saved = layer;
        FindLayer(rt, out layer, out _);
        Collect();
        var list = new List<Button>(candidates);
        layer = saved;
        return list;
    }

    void Collect()
    {
        candidates.Clear();
        var rt = Runtime.Current;
        if (layer != null) CollectButtons(layer);
        else
        {
            var roots = rt.Persistent.roots;
            for (int i = 0; i < roots.Count; i++) CollectButtons(roots[i]);
            if (rt.ActiveScene is { } s)
                for (int i = 0; i < s.roots.Count; i++) CollectButtons(s.roots[i]);
        }
        SortReadingOrder(candidates);
    }

    void CollectButtons(Element e)
    {
        if (!e.ActiveSelf || e.IsDestroyed || e == ring) return;
        var b = e.Get<Button>();
        if (b != null && IsFocusable(b)) candidates.Add(b);
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) CollectButtons(kids[i]);
    }

    static void SortReadingOrder(List<Button> list)
    {
        // By the top edge first, then rows of buttons whose middles share a line, each row from the left.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            float key = x.Element.WorldRect.Center.Y;
            int j = i - 1;
            while (j >= 0 && list[j].Element.WorldRect.Center.Y > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
        int start = 0;
        while (start < list.Count)
        {
            var first = list[start].Element.WorldRect;
            int end = start + 1;
            while (end < list.Count && list[end].Element.WorldRect.Center.Y - first.Center.Y < first.H / 2) end++;
            for (int i = start + 1; i < end; i++)
            {
                var x = list[i];
                float key = x.Element.WorldRect.X;
                int j = i - 1;
                while (j >= start && list[j].Element.WorldRect.X > key) { list[j + 1] = list[j]; j--; }
                list[j + 1] = x;
            }
            start = end;
        }
    }

    bool IsFocusable(Button b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.Interactable || !b.Focusable) return false;
        var e = b.Element;
        if (!e.ActiveInHierarchy || e.WorldOpacity <= 0.01f) return false;
        var r = e.WorldRect;
        if (r.W <= 0 || r.H <= 0) return false;
        if (layer == null) return true;
        for (var p = e; p != null; p = p.Parent)
            if (p == layer) return true;
        return false;
    }

    // The last active modal in drawing order is the one on top.
    static void FindLayer(Runtime rt, out Element? top, out bool ownKeys)
    {
        top = null;
        ownKeys = false;
        var roots = rt.Persistent.roots;
        for (int i = 0; i < roots.Count; i++) Scan(roots[i], ref top, ref ownKeys);
        if (rt.ActiveScene is { } s)
            for (int i = 0; i < s.roots.Count; i++) Scan(s.roots[i], ref top, ref ownKeys);
    }

    static void Scan(Element e, ref Element? top, ref bool ownKeys)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        if (e.Tag == ModalTag) top = e;
        else if (e.Tag == OwnKeysTag) ownKeys = true;
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) Scan(kids[i], ref top, ref ownKeys);
    }

    void PlaceRing(Runtime rt)
    {
        if (!Active || Focused == null || !IsFocusable(Focused) || rt.ActiveScene == null)
        {
            HideRing();
            return;
        }
        if (ring == null || ring.IsDestroyed || ring.Scene != rt.ActiveScene)
        {
            ring = BuildRing();
            rt.ActiveScene.Add(ring);
        }
        var roots = rt.ActiveScene.roots;
        if (roots[^1] != ring) ring.SetAsLastSibling();
        if (!ring.ActiveSelf) ring.SetActive(true);
        var r = Focused.Element.WorldRect;
        float pad = RingGap + RingWidth;
        ring.Position = new Vector2(r.X - pad, r.Y - pad);
        ring.Size = new Vector2(r.W + 2 * pad, r.H + 2 * pad);
        float radius = (Focused.Target ?? Focused.Element.Get<Image>())?.CornerRadius ?? 0;
        radius *= Focused.Element.WorldScale.X;
        var white = ring.Get<Image>()!;
        white.CornerRadius = radius + pad;
        white.OutlineColor = RingColor;
        // Thin dark lines on both sides keep the ring clear on gold and on white buttons alike.
        Edge(ring.Children[0], -3, r, pad + 3, radius);
        Edge(ring.Children[1], RingWidth, r, RingGap, radius);
    }

    void Edge(Element e, float at, Rect r, float inflate, float radius)
    {
        e.Position = new Vector2(at, at);
        e.Size = new Vector2(r.W + 2 * inflate, r.H + 2 * inflate);
        var img = e.Get<Image>()!;
        img.CornerRadius = radius + inflate;
        img.OutlineColor = RingEdgeColor;
    }

    Element BuildRing()
    {
        var e = new Element(RingName);
        e.AddComponent(new Image { Tint = Color.Clear, OutlineWidth = RingWidth, OutlineColor = RingColor });
        foreach (var name in new[] { "Outer", "Inner" })
        {
            var edge = new Element(name);
            edge.AddComponent(new Image { Tint = Color.Clear, OutlineWidth = 3, OutlineColor = RingEdgeColor });
            e.Add(edge);
        }
        return e;
    }

    void HideRing()
    {
        if (ring != null && !ring.IsDestroyed && ring.ActiveSelf) ring.SetActive(false);
    }
}
