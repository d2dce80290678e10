/*
 * Checks which button the keyboard focus picks, when it shows itself and which keys it takes from
 * the screens. Most tests open the same menu, send keys through Press or the host, and read
 * FocusedName for the place of the focus and the pressed list for the buttons that fired. Layers
 * are made by tagging an element as modal or as owner of its keys, after which a frame lets the
 * focus notice the change. KeyWatcher stands for a screen's own shortcut and shows whether a key
 * still got through to it.
 */
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel.Tests.Engine;

/// <summary>The keyboard focus on a bare engine: order, arrows, layers, and what it leaves to the screens.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    readonly HeadlessHost host = new(RepoPaths.Assets);
    readonly List<string> pressed = new();

    public void Dispose() => host.Dispose();

    KeyboardFocus Focus => host.Runtime.Focus;
    /// <summary>
    /// Null stands for a focus that is not visible, whether or not a button is remembered; Focused
    /// is read only while it is visible.
    /// </summary>
    string? FocusedName => Focus.Visible ? Focus.Focused!.Element.Name : null;

    /// <summary>
    /// Each click records the button's name, so the pressed list shows which buttons fired and how
    /// often. The returned button lets a caller switch it off or add a further action.
    /// </summary>
    Button AddButton(Element parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var e = parent.AddChild(name, x, y, w, h);
        e.Add<Image>(i => i.CornerRadius = 20);
        var b = e.Add<Button>();
        b.AddClick(() => pressed.Add(name));
        return b;
    }

    /// <summary>A 2 × 2 grid (A B / C D), a wide E below, and F out of order in the tree but at the top.</summary>
    Element Menu()
    {
        host.Runtime.RegisterScene("Menu", s =>
        {
            var root = s.Add(new Element("Root", 0, 0, 1080, 1920));
            AddButton(root, "A", 100, 400);
            // B lies 10 units lower than A and still has to count as the same row, read from left
            // to right.
            AddButton(root, "B", 600, 410);
            AddButton(root, "C", 100, 700);
            AddButton(root, "D", 600, 700);
            AddButton(root, "E", 100, 1000, 700);
            AddButton(root, "F", 350, 100);
            // Hidden and Off are the two ways of not being pressable, an inactive element and a
            // button switched off. The focus has to pass over both.
            var hidden = AddButton(root, "Hidden", 100, 1300);
            hidden.Element.SetActive(false);
            AddButton(root, "Off", 600, 1300).Interactable = false;
        });
        host.Open("Menu");
        host.Frame();
        return host.Find("Root")!;
    }

    void Press(Key k, bool shift = false)
    {
        // Shift is held for the whole key press and released afterwards, so the next press is
        // plain again.
        if (shift) host.Runtime.Input.PressKey(Key.Shift);
        host.Press(k);
        if (shift) host.Runtime.Input.ReleaseKey(Key.Shift);
    }

    [Fact]
    public void Tab_goes_through_the_pressable_buttons_in_reading_order_and_round()
    {
        Menu();
        Assert.Null(FocusedName);
        var order = new List<string?>();
        // Seven presses for six pressable buttons, so the last one has to come round to F again.
        for (int i = 0; i < 7; i++)
        {
            Press(Key.Tab);
            order.Add(FocusedName);
        }
        Assert.Equal(["F", "A", "B", "C", "D", "E", "F"], order);
        Press(Key.Tab, shift: true);
        Assert.Equal("E", FocusedName);
        Press(Key.Tab, shift: true);
        Assert.Equal("D", FocusedName);
        // Moving the focus must not press anything.
        Assert.Empty(pressed);
    }

    [Fact]
    public void Shift_tab_first_lands_on_the_last_button()
    {
        Menu();
        Press(Key.Tab, shift: true);
        Assert.Equal("E", FocusedName);
    }

    /// <summary>
    /// The last two cases have no pressable button in that direction, so the focus stays where it
    /// is: below E there are only Hidden and Off. From A, Up reaches F although F does not stand
    /// directly above it.
    /// </summary>
    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Left, "A")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("D", Key.Up, "B")]
    [InlineData("C", Key.Down, "E")]
    [InlineData("D", Key.Down, "E")]
    [InlineData("A", Key.Up, "F")]
    [InlineData("B", Key.Right, "B")]
    [InlineData("E", Key.Down, "E")]
    public void Arrows_go_to_the_nearest_button_that_way(string from, Key arrow, string to)
    {
        Menu();
        // The first Tab makes the focus visible on F, and further ones walk it to the starting
        // button. The loop ends because each starting name is one of the six pressable buttons.
        Press(Key.Tab);
        while (FocusedName != from) Press(Key.Tab);
        Press(arrow);
        Assert.Equal(to, FocusedName);
    }

    [Fact]
    public void The_first_arrow_shows_the_focus_and_enter_presses_only_the_focused_button_once()
    {
        Menu();
        // Until a key asks for the focus, Enter is the screen's own.
        host.Press(Key.Enter);
        Assert.Empty(pressed);

        // The first arrow only shows the focus on the first button, and the second one moves it. A
        // and B both lie 250 units to the side of F, centre to centre, but A is 10 units nearer in
        // height and wins.
        Press(Key.Down);
        Assert.Equal("F", FocusedName);
        Press(Key.Down);
        Assert.Equal("A", FocusedName);
        int enterSeen = 0;
        host.Runtime.ActiveScene!.Add(new Element("Watcher")).AddComponent(new KeyWatcher(Key.Enter, () => enterSeen++));
        host.Frame();
        host.Press(Key.Enter);
        Assert.Equal(["A"], pressed);
        // The watcher reads the key in its frame hook and sees nothing, so the focus has used up
        // the Enter before the screen's behaviours could act on it as well.
        Assert.Equal(0, enterSeen);
    }

    [Fact]
    public void The_ring_is_drawn_over_everything_around_the_focused_button_and_the_pointer_hides_it()
    {
        Menu();
        Press(Key.Tab);
        Press(Key.Tab);
        // The last root is drawn on top, which is why the ring has to be there.
        var ring = host.Runtime.ActiveScene!.Roots[^1];
        Assert.Equal(KeyboardFocus.RingName, ring.Name);
        Assert.True(ring.ActiveInHierarchy);
        var a = host.Find("Root/A")!.WorldRect;
        var r = ring.WorldRect;
        Assert.True(r.X < a.X && r.Y < a.Y && r.X + r.W > a.X + a.W && r.Y + r.H > a.Y + a.H);
        // A point just inside the ring's left edge hits nothing, so the ring does not get in the
        // way of the pointer.
        Assert.Null(Pointer.HitTest(host.Runtime, r.Center with { X = r.X + 2 }));

        // A later root (a toast, say) does not cover it.
        host.Runtime.ActiveScene.Add(new Element("Late", 0, 0, 10, 10));
        host.Frame();
        Assert.Equal(KeyboardFocus.RingName, host.Runtime.ActiveScene.Roots[^1].Name);

        // Moving the pointer hands control back to the mouse: the ring goes, and Enter no longer
        // presses the button that had the focus.
        host.Runtime.Input.SetPointer(new Vector2(5, 5));
        host.Frame();
        Assert.False(ring.ActiveSelf);
        Assert.Null(FocusedName);
        host.Press(Key.Enter);
        Assert.Empty(pressed);
    }

    [Fact]
    public void An_open_modal_is_the_only_layer_and_closing_it_gives_the_focus_back()
    {
        var root = Menu();
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("A", FocusedName);

        var modal = root.AddChild("Dialog", 0, 0, 1080, 1920);
        modal.Tag = KeyboardFocus.ModalTag;
        AddButton(modal, "Yes", 100, 900);
        var no = AddButton(modal, "No", 600, 900);
        // This comes on top of the action from AddButton, so one press both records the name and
        // closes the dialog.
        no.AddClick(() => modal.SetActive(false));
        host.Frame();
        // No key was pressed since the dialog appeared; the frame alone has to move the focus into
        // it.
        Assert.Equal("Yes", FocusedName);
        var seen = new HashSet<string?>();
        for (int i = 0; i < 4; i++) { Press(Key.Tab); seen.Add(FocusedName); }
        // Four Tabs go round the two buttons twice; a name from the menu behind would show up in
        // the set.
        Assert.Equal(["No", "Yes"], seen.Order());
        // The menu has buttons higher up, but an arrow must not leave the dialog for them.
        Press(Key.Up);
        Assert.Contains(FocusedName, new[] { "Yes", "No" });

        while (FocusedName != "No") Press(Key.Tab);
        host.Press(Key.Enter);
        host.Frame();
        Assert.Equal(["No"], pressed);
        // The focus returns to the button it had before the dialog opened, again without a key.
        Assert.Equal("A", FocusedName);
    }

    [Fact]
    public void The_topmost_of_two_modals_wins()
    {
        var root = Menu();
        var first = root.AddChild("First", 0, 0, 1080, 1920);
        first.Tag = KeyboardFocus.ModalTag;
        AddButton(first, "One", 100, 900);
        // The second modal is a child of the first, so both are open at once and only the inner
        // one counts. Two is its single button, and Tab comes back to it.
        var second = first.AddChild("Second", 0, 0, 1080, 1920);
        second.Tag = KeyboardFocus.ModalTag;
        AddButton(second, "Two", 100, 1200);
        host.Frame();
        Press(Key.Tab);
        Assert.Equal("Two", FocusedName);
        Press(Key.Tab);
        Assert.Equal("Two", FocusedName);
    }

    [Fact]
    public void An_element_that_owns_its_keys_leaves_them_alone()
    {
        var root = Menu();
        Press(Key.Tab);
        Assert.Equal("F", FocusedName);
        var own = root.AddChild("LanguageDialog", 0, 0, 1080, 1920);
        own.Tag = KeyboardFocus.OwnKeysTag;
        AddButton(own, "Lang", 100, 900);
        int tabs = 0, enters = 0, downs = 0;
        own.AddComponent(new KeyWatcher(Key.Tab, () => tabs++));
        own.AddComponent(new KeyWatcher(Key.Enter, () => enters++));
        own.AddComponent(new KeyWatcher(Key.Down, () => downs++));
        host.Frame();
        // The focus withdraws by itself as soon as such an element is shown. Tab, Down and Enter
        // then reach its watchers once each and neither move the focus nor press Lang.
        Assert.Null(FocusedName);
        Press(Key.Tab);
        Press(Key.Down);
        host.Press(Key.Enter);
        Assert.Equal((1, 1, 1), (tabs, enters, downs));
        Assert.Empty(pressed);
        Assert.Null(FocusedName);

        own.SetActive(false);
        Press(Key.Tab);
        // The first Tab after the dialog is hidden gives F, not the next button A.
        Assert.Equal("F", FocusedName);
    }

    [Fact]
    public void A_focused_button_that_hides_for_a_while_gets_the_focus_back_and_a_new_scene_starts_without_it()
    {
        var root = Menu();
        Press(Key.Tab);
        Press(Key.Tab);
        var a = host.Find("Root/A")!.Get<Button>()!;
        a.Interactable = false;
        host.Frame();
        Assert.Null(FocusedName);
        host.Press(Key.Enter);
        Assert.Empty(pressed);
        a.Interactable = true;
        host.Frame();
        // A returns to the focus by itself once it can be pressed again; while it was switched
        // off, Enter had no effect.
        Assert.Equal("A", FocusedName);

        // Opening the same scene again builds new buttons, so the old focus must not carry over to
        // the new A.
        host.Open("Menu");
        host.Frame();
        Assert.Null(FocusedName);
        host.Press(Key.Enter);
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_screen_that_takes_an_arrow_keeps_it()
    {
        var root = Menu();
        int lefts = 0;
        // The watcher consumes the arrow in its frame hook. The focus may therefore act on an
        // arrow only if the screen has left it unused; otherwise this Left would make it visible.
        root.AddComponent(new KeyWatcher(Key.Left, () => lefts++, consume: true));
        host.Frame();
        Press(Key.Left);
        Assert.Equal(1, lefts);
        Assert.Null(FocusedName);
    }

    /// <summary>Counts the frames in which a behaviour still sees a key, as a screen's shortcut would.</summary>
    sealed class KeyWatcher(Key key, Action seen, bool consume = false) : Behaviour
    {
        protected override void OnFrame()
        {
            if (!World.Input.KeyDown(key)) return;
            // Consuming comes after the check and takes the key away from whatever reads it later;
            // without consume the watcher only observes.
            if (consume) World.Input.Consume(key);
            seen();
        }
    }
}
