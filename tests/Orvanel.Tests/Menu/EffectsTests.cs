/*
 * Tests the small visual and input components: the gliding entrance, double clicks, timed
 * self-removal and sparkles. Most tests register a scene builder through Open, which returns the
 * scene's root, then advance the headless host's clock and inspect elements between steps.
 * FlashObject.Random is static, so the constructor seeds it for repeatable sparkles and Dispose
 * replaces it before the next class runs.
 */
using System.Numerics;
using Orvanel.Engine;
using Orvanel.Tests.Shell;

namespace Orvanel.Tests.Menu;

public sealed class EffectsTests : IDisposable
{
    readonly ShellWorld world = new();
    HeadlessHost Host => world.Host;

    public EffectsTests() { FlashObject.Random = new Random(3); }

    public void Dispose()
    {
        FlashObject.Random = new Random();
        world.Dispose();
    }

    /// <summary>
    /// The builder has to be stored before the scene is opened, since opening is what runs it.
    /// </summary>
    Element Open(Action<Element> build)
    {
        world.Build[SceneManagerTavro.MainScene] = build;
        Host.Open(SceneManagerTavro.MainScene);
        return Host.Get("Root");
    }

    [Fact]
    public void Appear_shows_its_element_below_its_place_then_glides_up_and_settles()
    {
        Open(root => root.AddChild("Card", 100, 500, 300, 200).Add<Appear>(a => { a.distance = new Vector3(0, 200, 0); a.delay = 0.3f; }));
        var card = Host.Get("Root/Card");
        Assert.Equal(new Vector2(100, 700), card.Position);
        // Stops just short of the 0.3 second delay, so the card must still be 200 units below its
        // place.
        Host.Advance(0.28f);
        Assert.Equal(new Vector2(100, 700), card.Position);
        // About half the gap is left some 0.4 s into the glide.
        Host.Advance(0.42f);
        // Between 70 and 130 of the 200 units may remain, which checks the pace of the glide
        // without fixing its exact curve.
        Assert.InRange(card.Y - 500, 200 * 0.35f, 200 * 0.65f);
        Host.Advance(3f);
        Assert.Equal(500, card.Y, 0.5f);
        Assert.Equal(100, card.X);

        // Shown again: back below and straight into the glide, with no second wait.
        card.SetActive(false);
        card.SetActive(true);
        Assert.Equal(700, card.Y);
        Host.Advance(0.1f);
        Assert.True(card.Y < 690);
    }

    /// <summary>
    /// Two presses 0.3 apart fire and reset the count. At 0.7 apart they do not fire but leave it
    /// at 2, and a third press clears it, still without firing. A press 1.5 after the first only
    /// clears the series and does not start a new one, so in the fifth case 1.6 and 1.7 form the
    /// pair. Four quick presses make two pairs.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.3f }, 1, 0)]
    [InlineData(new[] { 0f, 0.7f }, 0, 2)]
    [InlineData(new[] { 0f, 0.7f, 0.9f }, 0, 0)]
    [InlineData(new[] { 0f, 1.5f }, 0, 0)]
    [InlineData(new[] { 0f, 1.5f, 1.6f, 1.7f }, 1, 0)]
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.3f }, 2, 0)]
    public void DoubleClick_fires_for_quick_series_only(float[] presses, int fired, float countAfter)
    {
        // No element or clock is needed here: Press takes the time as its argument.
        var d = new DoubleClick();
        int n = 0;
        d.onDoubleClick += () => n++;
        foreach (var t in presses) d.Press(t);
        Assert.Equal(fired, n);
        Assert.Equal(countAfter, d.clicked);
    }

    [Fact]
    public void DoubleClick_counts_real_presses_on_its_element()
    {
        int n = 0;
        Open(root => root.AddChild("Logo", 0, 0, 200, 200).Add<DoubleClick>().onDoubleClick += () => n++);
        Host.Frame();
        Assert.True(Host.Click("Root/Logo"));
        Assert.True(Host.Click("Root/Logo"));
        Assert.Equal(1, n);
        // After two seconds a lone click must not pair with the earlier ones, so the count stays
        // at 1.
        Host.Advance(2f);
        Assert.True(Host.Click("Root/Logo"));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Destroy_removes_only_itself_after_its_time()
    {
        Open(root => root.AddChild("Thing", 0, 0, 10, 10).Add<Destroy>(d => d.seconds = 0.5f));
        var thing = Host.Get("Root/Thing");
        Host.Advance(0.4f);
        Assert.True(thing.Has<Destroy>());
        // 0.6 seconds in total, past the 0.5 set above. Only the component goes; the element stays
        // alive and active.
        Host.Advance(0.2f);
        Assert.False(thing.Has<Destroy>());
        Assert.False(thing.IsDestroyed);
        Assert.True(thing.ActiveInHierarchy);
    }

    /// <summary>
    /// The first area leaves nObjects alone, so its single child shows the default count; the
    /// second sets it to 0.
    /// </summary>
    [Fact]
    public void A_new_area_makes_one_sparkle_of_150_units_and_none_when_asked_for_none()
    {
        Open(root =>
        {
            root.AddChild("Area", 0, 0, 400, 300).Add<FlashArea>(f => f.images = ["sparkle"]);
            root.AddChild("Empty", 0, 0, 400, 300).Add<FlashArea>(f => { f.images = ["sparkle"]; f.nObjects = 0; });
        });
        var area = Host.Get("Root/Area");
        var only = Assert.Single(area.Children);
        Assert.Equal("FlashObject0", only.Name);
        Assert.Equal(new Vector2(150, 150), only.Size);
        Assert.Empty(Host.Get("Root/Empty").Children);
    }

    [Fact]
    public void Sparkles_stay_in_their_area_never_draw_a_negative_scale_and_fading_ones_keep_their_size()
    {
        Open(root => root.AddChild("Area", 100, 100, 400, 300).Add<FlashArea>(f =>
        {
            f.nObjects = 24;
            f.images = ["sparkle", "sparkle_round"];
            f.velocityEffectRandomMin = 2;
            f.velocityEffectRandomMax = 6;
            f.waitRandomMax = 0.2f;
        }));
        // Taken once, so the loop follows the same sparkles through 600 frames.
        var sparkles = Host.Get("Root/Area").Children.Select(c => c.Get<FlashObject>()!).ToList();
        bool sawFade = false, sawGrow = false;
        for (int frame = 0; frame < 600; frame++)
        {
            Host.Frame();
            foreach (var s in sparkles)
            {
                var e = s.Element;
                Assert.True(e.Scale.X >= 0 && e.Scale.Y >= 0, $"{e.Name} drawn at scale {e.Scale}");
                // Centres are relative to the area, so the limits are its size, 400 by 300, and
                // its offset of 100 plays no part.
                Assert.InRange(e.LocalCenter.X, 0, 400);
                Assert.InRange(e.LocalCenter.Y, 0, 300);
                var alpha = e.Get<Image>()!.Tint.A;
                // Effect 1 fades at full size; the others scale at full opacity. A growing sparkle
                // may pass scaleMax by one frame's step, at most 6/60 = 0.1 at the top speed set
                // above, plus a little for rounding.
                if (s.effect == 1) { sawFade = true; Assert.Equal(Vector2.One, e.Scale); }
                else { sawGrow = true; Assert.True(e.Scale.Y <= s.scaleMax + 6f / 60 + 1e-4f); Assert.Equal(1, alpha); }
            }
        }
        // Both kinds must have appeared, or one branch's assertions would have passed without
        // running.
        Assert.True(sawFade && sawGrow);
    }

    [Fact]
    public void During_its_pause_a_sparkle_keeps_its_place_and_its_starting_look()
    {
        // Equal limits fix the random pause at one second, so the 0.8 seconds below, plus the
        // first frame, end inside it.
        Open(root => root.AddChild("Area", 0, 0, 400, 300).Add<FlashArea>(f => { f.images = ["sparkle"]; f.waitRandomMin = 1; f.waitRandomMax = 1; }));
        Host.Frame();
        var s = Host.Get("Root/Area/FlashObject0");
        var (pos, scale, alpha) = (s.Position, s.Scale, s.Get<Image>()!.Tint.A);
        Host.Advance(0.8f);
        Assert.Equal(pos, s.Position);
        Assert.Equal(scale, s.Scale);
        Assert.Equal(alpha, s.Get<Image>()!.Tint.A);
    }
}
