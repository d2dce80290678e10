/*
 * Checks how the 1080 by 1920 canvas is placed in a window and how pointer input finds its way
 * back to it. Letterbox converts canvas places to window pixels and back; the pointer tests push
 * pixels through it into hit testing, and PointerQueue hands queued presses to the runtime's input
 * frame by frame. The remaining tests fit a remembered window to the monitors present and check
 * that a wide window keeps the portrait layout.
 */
using System.Numerics;
using Orvanel.Desktop;
using Orvanel.Desktop.Render;
using Orvanel.Engine;

namespace Orvanel.Tests.Desktop;

public sealed class LetterboxTests
{
    /// <summary>
    /// Exact 9:16 sizes, wide and tall ones, odd sizes that do not divide evenly, and extreme
    /// strips that leave very large bars.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1440, 2560 }, { 1920, 1080 }, { 2560, 1080 }, { 541, 961 }, { 777, 1001 },
        { 180, 320 }, { 333, 2999 }, { 3001, 357 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fills_one_side_and_is_centred_on_the_other(int w, int h)
    {
        var box = new Letterbox(w, h);
        Assert.True(box.W <= w + 0.01f && box.H <= h + 0.01f, "the canvas fits the window");
        Assert.True(MathF.Abs(box.W - w) < 1 || MathF.Abs(box.H - h) < 1, "one side touches the window's edges");
        Assert.Equal(1080.0 / 1920.0, box.W / box.H, 0.001);
        // Offsets are whole pixels, so the bars may differ slightly. In 1920 by 1080 an exact
        // canvas is 607.5 wide and leaves 656.25 on each side, which no whole offset can match;
        // hence the tolerance of 1.
        float left = box.X, right = w - box.X - box.W, top = box.Y, bottom = h - box.Y - box.H;
        Assert.True(MathF.Abs(left - right) <= 1 && MathF.Abs(top - bottom) <= 1, $"bars {left}/{right}, {top}/{bottom}");
        Assert.Equal(box.X, MathF.Round(box.X));
        Assert.Equal(box.Y, MathF.Round(box.Y));
        var clip = box.PixelBounds();
        Assert.True(clip.X >= 0 && clip.Y >= 0 && clip.X + clip.W <= w && clip.Y + clip.H <= h);

        // The far corner and a fractional point must survive the trip to pixels and back to two
        // decimals.
        foreach (var p in new[] { Vector2.Zero, new Vector2(1080, 1920), new Vector2(123.5f, 1777.25f) })
        {
            var back = box.ToCanvas(box.ToPixels(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    /// <summary>
    /// Opens a scene of buttons and counts clicks by name in the caller's dictionary, which also
    /// serves as the list of names. The caller disposes the host.
    /// </summary>
    static HeadlessHost Buttons(Dictionary<string, int> clicks)
    {
        var host = new HeadlessHost(AppContext.BaseDirectory);
        host.Runtime.RegisterScene("Grid", scene =>
        {
            var root = scene.Add(new Element("Canvas", 0, 0, 1080, 1920));
            // Big and small, in the corners and the middle, one directly beside another.
            foreach (var (name, x, y, bw, bh) in new[]
                     {
                         ("TopLeft", 0f, 0f, 60f, 60f), ("Wide", 40f, 900f, 1000f, 160f), ("Beside", 40f, 1060f, 1000f, 160f),
                         ("Tiny", 700f, 400f, 24f, 24f), ("BottomRight", 1020f, 1860f, 60f, 60f),
                     })
            {
                clicks[name] = 0;
                root.AddChild(name, x, y, bw, bh).Add<Button>().AddClick(() => clicks[name]++);
            }
        });
        host.Open("Grid");
        host.Frame();
        return host;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_pointer_lands_on_the_element_drawn_under_it(int w, int h)
    {
        var clicks = new Dictionary<string, int>();
        using var host = Buttons(clicks);
        var rt = host.Runtime;
        var box = new Letterbox(w, h);
        foreach (var name in clicks.Keys)
        {
            var px = box.ToPixels(rt.Find("Canvas/" + name)!.WorldRect);
            // The middle of the button as drawn, and the pixels just inside its corners.
            float inset = MathF.Min(0.6f, MathF.Min(px.W, px.H) / 4);
            foreach (var p in new[]
                     {
                         new Vector2(px.X + px.W / 2, px.Y + px.H / 2), new Vector2(px.X + inset, px.Y + inset),
                         new Vector2(px.X + px.W - inset, px.Y + px.H - inset),
                     })
                Assert.Equal(name, Pointer.HitTest(rt, box.ToCanvas(p))?.Element.Name);
        }
        // Points in the middle of a bar lie outside the canvas and must hit nothing. Bars thinner
        // than a pixel are skipped.
        if (box.X >= 1) Assert.Null(Pointer.HitTest(rt, box.ToCanvas(new Vector2(box.X / 2, box.Y + 10))));
        if (box.Y >= 1) Assert.Null(Pointer.HitTest(rt, box.ToCanvas(new Vector2(box.X + box.W - 10, box.Y + box.H + (h - box.Y - box.H) / 2))));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_press_then_a_release_and_clicks_once()
    {
        var clicks = new Dictionary<string, int>();
        using var host = Buttons(clicks);
        var queue = new PointerQueue();
        var box = new Letterbox(1920, 1080);
        var at = box.ToCanvas(box.ToPixels(host.Get("Canvas/Wide").WorldRect.Center));
        // Both came in between two frames.
        queue.Add(true, at);
        queue.Add(false, at);
        queue.Position = at;
        // More frames than the two events need, so a click counted twice would show.
        for (int i = 0; i < 3; i++)
        {
            queue.Deliver(host.Runtime.Input);
            host.Frame();
        }
        Assert.Equal(1, clicks["Wide"]);

        // A press on one button let go over its neighbour is no click, even inside one frame.
        queue.Add(true, host.Get("Canvas/Wide").WorldRect.Center);
        queue.Add(false, host.Get("Canvas/Beside").WorldRect.Center);
        // And two quick clicks are two.
        queue.Add(true, at);
        queue.Add(false, at);
        queue.Add(true, at);
        queue.Add(false, at);
        for (int i = 0; i < 8; i++)
        {
            queue.Deliver(host.Runtime.Input);
            host.Frame();
        }
        // One click from before plus the two quick ones make 3. The press that began on Wide and
        // ended on Beside counts for neither.
        Assert.Equal((3, 0), (clicks["Wide"], clicks["Beside"]));
        Assert.Equal(0, queue.Pending);
    }
}

public sealed class WindowPlacementTests
{
    /// <summary>
    /// Two monitors side by side: the right one starts at x 1920 and is larger.
    /// </summary>
    static readonly Rect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// The window at x 1700 has 220 of its 540 pixels on the left monitor and 320 on the right, so
    /// it moves to 1920. The one at y 500 would end at 1460, so it rises to 1080 - 960 = 120.
    /// Centring on the first monitor gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. Null
    /// means there is no place worth restoring.
    /// </summary>
    public static readonly TheoryData<Rect, Rect?> Cases = new()
    {
        // Where it was, on either monitor.
        { new Rect(100, 50, 540, 960), new Rect(100, 50, 540, 960) },
        { new Rect(2000, 100, 800, 1200), new Rect(2000, 100, 800, 1200) },
        // Hanging over an edge: pulled onto the monitor that holds most of it.
        { new Rect(1700, -20, 540, 960), new Rect(1920, 0, 540, 960) },
        { new Rect(1300, 500, 540, 960), new Rect(1300, 120, 540, 960) },
        // Taller than the monitor it is on: as tall as that monitor.
        { new Rect(100, 0, 1080, 1920), new Rect(100, 0, 1080, 1080) },
        // On a monitor that is gone: centred on the first.
        { new Rect(6000, 300, 540, 960), new Rect(690, 60, 540, 960) },
        // Nothing sensible kept.
        { new Rect(0, 0, 10, 10), null },
        { new Rect(0, 0, float.NaN, 960), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_place_is_fitted_to_the_monitors_there_are(Rect saved, Rect? expected)
    {
        Assert.Equal(expected, WindowPlacement.Fit(saved, [Left, Right]));
    }

    [Fact]
    public void With_no_monitor_known_nothing_is_moved()
    {
        Assert.Null(WindowPlacement.Fit(new Rect(0, 0, 540, 960), []));
    }
}

/// <summary>A wide window still shows the portrait layout, dialogs at their full size.</summary>
public sealed class WideWindowTests : IDisposable
{
    readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(2560, 1080)]
    [InlineData(540, 960)]
    public void The_language_dialog_shows_at_full_size(int w, int h)
    {
        // Tells the game's screen about the window without opening one; orientation must follow
        // the canvas, not the window's own shape.
        new Letterbox(w, h).ShowTo(game.Host.Runtime.Screen);
        Assert.Equal(ScreenOrientation.Portrait, game.Host.Runtime.Screen.Orientation);
        game.Host.Frame();
        game.Host.Press(Key.L);
        game.Host.Advance(1);
        // Dialogs that are inactive or have no background are left out. The check for an empty
        // list matters, because Assert.All passes when there is nothing to look at.
        var dialogs = World.All<DialogDefault>().Where(d => d.Element.ActiveInHierarchy && d.imageBackground != null).ToList();
        Assert.NotEmpty(dialogs);
        Assert.All(dialogs, d => Assert.Equal(1f, d.imageBackground!.Scale.X));
    }
}
