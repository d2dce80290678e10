using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// A dialog of the desktop stand-ins, over the current scene and tagged "Modal": its buttons take the pointer,
/// Tab or the arrows move a gold ring between them, Enter presses the ringed one, Escape cancels. While it is
/// up the scene's own back handlers rest, so Escape closes the dialog and nothing else.
/// </summary>
public sealed class HouseDialog : Behaviour
{
    public const string ModalTag = "Modal";
    /// <summary>Marks a layer that reads its own keys, so that no generic keyboard focus acts on it as well.</summary>
    public const string OwnKeysTag = "OwnKeys";

    /// <summary>Puts the own-keys mark under <paramref name="parent"/>.</summary>
    public static void MarkOwnKeys(Element parent) => parent.AddChild(OwnKeysTag, 0, 0, 0, 0).Tag = OwnKeysTag;

    public readonly List<Button> buttons = new();
    /// <summary>Shortcut keys, each pressing one button.</summary>
    public readonly List<(Key key, Button button)> shortcuts = new();
    public Action? onCancel;
    public int focus;

    readonly List<Behaviour> resting = new();
    Image? ring;

    /// <summary>A full-canvas shade with a centred card named "ImageBackground"; returns the root and the card.</summary>
    public static (Element root, Element card) Build(string name, float cardHeight)
    {
        var root = new Element(name, 0, 0, Ui.W, Ui.H) { Tag = ModalTag };
        root.Add<Image>(i => { i.Tint = Ui.Shade; i.BlocksPointer = true; });
        var card = root.AddChild("ImageBackground", 90, (Ui.H - cardHeight) / 2, Ui.W - 180, cardHeight);
        card.Add<Image>(i => { i.Tint = Ui.PanelColor; i.CornerRadius = 48; i.Shadow = true; i.OutlineWidth = 4; i.OutlineColor = Ui.Gold; });
        MarkOwnKeys(root);
        return (root, card);
    }

    /// <summary>Puts a built dialog over the active scene; null when no scene can show it.</summary>
    public static HouseDialog? Show(Element root, Action<HouseDialog> setup)
    {
        if (!Runtime.HasCurrent || Runtime.Current.HasQuit || Runtime.Current.ActiveScene == null) return null;
        Runtime.Current.ActiveScene.Add(root);
        return root.Add(setup);
    }

    protected override void OnCreated()
    {
        foreach (var b in World.All<BackButton>().ToList())
        {
            b.IsEnabled = false;
            resting.Add(b);
        }
        var ringElement = Element.AddChild("FocusRing", 0, 0, 0, 0);
        ring = ringElement.Add<Image>(i => { i.Tint = Color.Clear; i.OutlineWidth = 8; i.OutlineColor = Ui.Gold; i.CornerRadius = 44; });
        PlaceRing();
    }

    protected override void OnDestroyed()
    {
        foreach (var b in resting)
            if (!b.IsDestroyed) b.IsEnabled = true;
        resting.Clear();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!AnyKey(input)) return;
        // Only the dialog on top reads the keys.
        var modals = World.FindWithTag(ModalTag);
        if (modals.Count > 0 && modals[^1] != Element) return;
        if (input.KeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            onCancel?.Invoke();
            return;
        }
        foreach (var (key, button) in shortcuts)
        {
            if (!input.KeyDown(key)) continue;
            input.Consume(key);
            if (button.Interactable) button.Click();
            return;
        }
        int live = buttons.Count;
        if (live == 0) return;
        if (input.KeyDown(Key.Tab) || input.KeyDown(Key.Right) || input.KeyDown(Key.Down)) { Move(1); input.Consume(Key.Tab); }
        else if (input.KeyDown(Key.Left) || input.KeyDown(Key.Up)) Move(-1);
        else if (input.KeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            var b = buttons[Math.Clamp(focus, 0, live - 1)];
            if (b.Interactable && b.Element.ActiveInHierarchy) b.Click();
        }
    }

    bool AnyKey(InputState input)
    {
        if (input.KeyDown(Key.Escape) || input.KeyDown(Key.Enter) || input.KeyDown(Key.Tab) || input.KeyDown(Key.Left)
            || input.KeyDown(Key.Right) || input.KeyDown(Key.Up) || input.KeyDown(Key.Down)) return true;
        foreach (var (key, _) in shortcuts)
            if (input.KeyDown(key)) return true;
        return false;
    }

    void Move(int step)
    {
        focus = ((focus + step) % buttons.Count + buttons.Count) % buttons.Count;
        PlaceRing();
    }

    public void PlaceRing()
    {
        if (ring == null) return;
        if (buttons.Count == 0) { ring.Element.SetActive(false); return; }
        var target = buttons[Math.Clamp(focus, 0, buttons.Count - 1)].Element;
        var r = target.WorldRect;
        var own = Element.WorldRect;
        ring.Element.Position = new System.Numerics.Vector2(r.X - own.X - 10, r.Y - own.Y - 10);
        ring.Element.Size = new System.Numerics.Vector2(r.W + 20, r.H + 20);
        ring.Element.SetAsLastSibling();
    }

    public void Close() => Element.Destroy();
}
