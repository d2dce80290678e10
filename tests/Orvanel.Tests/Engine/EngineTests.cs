/*
 * Checks the engine's basic promises on a headless host: the order of lifecycle hooks, fixed
 * steps, routines, clicks, lookup, scene changes, animation and smoothing. A test registers scenes
 * through Scene, opens one and then moves time by Tick with an exact length, or by Frame, Frames
 * and Advance. Probes write their hooks to one static log, which the constructor empties before
 * each test; this works because xUnit does not run the tests of one class side by side. A second,
 * smaller class checks when the components of a scene under construction wake up.
 */
using System.Collections;
using Orvanel.Engine;

namespace Orvanel.Tests.Engine;

public sealed class EngineTests : IDisposable
{
    readonly HeadlessHost host = new(AppContext.BaseDirectory);
    /// <summary>
    /// Static so that the nested Probe can write to it without being handed a reference, and
    /// cleared in the constructor because it outlives the single test.
    /// </summary>
    static readonly List<string> log = new();

    public EngineTests() => log.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only the first fixed step and the first frame are logged, by testing the counter before it
    /// goes up, so the log does not depend on the number of ticks. The counters themselves keep
    /// running.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public string Id = "";
        public int Fixed, Frames;
        protected override void OnCreated() => log.Add(Id + ":created");
        protected override void OnEnabled() => log.Add(Id + ":enabled");
        protected override void OnStarted() => log.Add(Id + ":started");
        protected override void OnFixedStep() { if (Fixed++ == 0) log.Add(Id + ":fixed"); }
        protected override void OnFrame() { if (Frames++ == 0) log.Add(Id + ":frame"); }
        protected override void OnDisabled() => log.Add(Id + ":disabled");
        protected override void OnDestroyed() => log.Add(Id + ":destroyed");
        protected override void OnQuitting() => log.Add(Id + ":quitting");
    }

    /// <summary>
    /// Finished is set only after the wait has run out, so a routine that was ended early leaves it
    /// false for good.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public bool Finished;
        public Routine Begin(float seconds) => StartRoutine(Body(seconds));
        IEnumerator Body(float seconds)
        {
            yield return new WaitSeconds(seconds);
            Finished = true;
        }
    }

    void Scene(string name, Action<Scene> build) { host.Runtime.RegisterScene(name, build); }

    [Fact]
    public void Lifecycle_runs_in_order_and_scene_change_ends_the_old_scene()
    {
        Scene("A", s => s.Add(new Element("Root")).Add<Probe>(p => p.Id = "a"));
        Scene("B", s => s.Add(new Element("Root")).Add<Probe>(p => p.Id = "b"));
        host.Open("A");
        Assert.Equal(["a:created", "a:enabled"], log);
        // A tick of exactly one fixed step gives one step and one frame. It shows that started
        // waits for the first tick rather than the opening, and that the fixed step comes before
        // the frame.
        host.Runtime.Tick(Clock.FixedStep);
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:fixed", "a:frame"], log);

        log.Clear();
        host.Open("B");
        // The old scene is ended completely before anything in the new one is created.
        Assert.Equal(["a:disabled", "a:destroyed", "b:created", "b:enabled"], log);

        log.Clear();
        host.Quit();
        Assert.Equal(["b:quitting", "b:disabled", "b:destroyed"], log);
    }

    [Fact]
    public void Hidden_elements_wake_when_first_shown_and_hooks_follow_visibility()
    {
        var root = new Element("Root");
        var panel = root.AddChild("Panel", 0, 0, 10, 10);
        panel.SetActive(false);
        panel.Add<Probe>(p => p.Id = "p");
        Scene("A", s => s.Add(root));
        host.Open("A");
        // Opening the scene creates nothing on a hidden element; even the created hook waits until
        // the panel is first shown.
        Assert.Empty(log);
        panel.SetActive(true);
        Assert.Equal(["p:created", "p:enabled"], log);
        // The panel's own flag stays on here, yet hiding its parent has to disable the probe.
        root.SetActive(false);
        Assert.Equal("p:disabled", log[^1]);
        root.SetActive(true);
        Assert.Equal("p:enabled", log[^1]);
    }

    [Fact]
    public void Fixed_steps_run_fifty_per_second_whatever_the_frame_rate()
    {
        Probe? probe = null;
        Scene("A", s => probe = s.Add(new Element("Root")).Add<Probe>(p => p.Id = "a"));
        host.Open("A");
        // Sixty ticks of 1/60 s make one second and so 50 steps; the range of one either way
        // allows for rounding in the summed fractions. The next two loops add a second each, which
        // takes the total to about 100 and 150.
        for (int i = 0; i < 60; i++) host.Runtime.Tick(1f / 60f);
        Assert.InRange(probe!.Fixed, 49, 51);
        for (int i = 0; i < 144; i++) host.Runtime.Tick(1f / 144f);
        Assert.InRange(probe.Fixed, 99, 101);
        // At 30 frames a second a frame is longer than a step, so some ticks have to run two steps
        // to keep up.
        for (int i = 0; i < 30; i++) host.Runtime.Tick(1f / 30f);
        Assert.InRange(probe.Fixed, 149, 151);
        // With game time stopped, thirty more frames must leave the total where it was.
        host.Runtime.Clock.TimeScale = 0;
        host.Frames(30);
        Assert.InRange(probe.Fixed, 149, 151);
    }

    [Fact]
    public void Routines_end_with_their_owner_disabled_or_destroyed()
    {
        Waiter? a = null, b = null, c = null;
        Scene("A", s =>
        {
            a = s.Add(new Element("A")).Add<Waiter>();
            b = s.Add(new Element("B")).Add<Waiter>();
            c = s.Add(new Element("C")).Add<Waiter>();
        });
        host.Open("A");
        host.Frame();
        a!.Begin(1); b!.Begin(1); c!.Begin(1);
        // B is hidden and C destroyed during the wait. Showing B again half a second later must
        // not revive its routine, so after 1.5 s only A has finished.
        b.Element.SetActive(false);
        c.Element.Destroy();
        host.Advance(0.5f);
        b.Element.SetActive(true);
        host.Advance(1f);
        Assert.True(a.Finished);
        Assert.False(b.Finished);
        Assert.False(c.Finished);
        // Ended routines must also be removed from the runtime, not merely stopped.
        Assert.Equal(0, host.Runtime.RoutineCount);
    }

    [Fact]
    public void Wait_seconds_follows_game_time()
    {
        Waiter? w = null;
        Scene("A", s => w = s.Add(new Element("A")).Add<Waiter>());
        host.Open("A");
        w!.Begin(1.5f);
        // 1.4 s is short of the wait and 1.6 s in total is past it, which leaves 0.1 s on either
        // side for the length of a frame.
        host.Advance(1.4f);
        Assert.False(w.Finished);
        host.Advance(0.2f);
        Assert.True(w.Finished);
    }

    [Fact]
    public void Click_reaches_only_the_topmost_pressable_button()
    {
        int under = 0, over = 0;
        Scene("A", s =>
        {
            var root = s.Add(new Element("Root", 0, 0, 1080, 1920));
            // Under and Over share one rectangle, with Cover between them in the tree. Later
            // children lie on top, so Over gets the click while it is shown.
            root.AddChild("Under", 100, 100, 400, 200).Add<Button>().AddClick(() => under++);
            var cover = root.AddChild("Cover", 0, 0, 1080, 1920);
            cover.Add<Image>(i => i.BlocksPointer = true);
            cover.SetActive(false);
            root.AddChild("Over", 100, 100, 400, 200).Add<Button>().AddClick(() => over++);
        });
        host.Open("A");
        Assert.True(host.Click("Root/Over"));
        Assert.Equal((0, 1), (under, over));

        // A button that is switched off still covers what lies beneath it: the click reaches
        // neither Over nor Under.
        host.Get("Root/Over").Get<Button>()!.Interactable = false;
        Assert.False(host.Click("Root/Over"));
        Assert.Equal((0, 1), (under, over));

        host.Get("Root/Over").SetActive(false);
        Assert.True(host.Click("Root/Under"));
        Assert.Equal((1, 1), (under, over));

        // Cover has no button, but its image blocks the pointer, so the click on Under is
        // swallowed.
        host.Get("Root/Cover").SetActive(true);
        Assert.False(host.Click("Root/Under"));
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void Elements_are_found_by_path_name_and_tag_and_destroyed_at_end_of_frame()
    {
        Scene("A", s =>
        {
            var root = s.Add(new Element("Root"));
            var panel = root.AddChild("Panel", 0, 0, 1, 1);
            panel.AddChild("ButtonOK", 0, 0, 1, 1).Tag = "Toast";
        });
        host.Open("A");
        var ok = host.Get("Root/Panel/ButtonOK");
        Assert.Same(ok, World.FindByName("ButtonOK"));
        Assert.Same(ok, Assert.Single(World.FindWithTag("Toast")));
        Assert.Equal("Root/Panel/ButtonOK", ok.Path);

        var copy = ok.Clone();
        // The clone carries the tag along, and the search finds it once it is in the scene. It
        // sits directly under Root, so it does not answer to the path of the original.
        host.Get("Root").Add(copy);
        Assert.Equal(2, World.FindWithTag("Toast").Count);

        // Destroy only marks the element; it can still be found until the frame ends.
        ok.Destroy();
        Assert.Same(ok, host.Find("Root/Panel/ButtonOK"));
        host.Frame();
        Assert.Null(host.Find("Root/Panel/ButtonOK"));
        Assert.True(ok.IsDestroyed);
    }

    [Fact]
    public void Survivors_stay_across_scene_changes()
    {
        Scene("A", s =>
        {
            s.Add(new Element("Keep") { Survives = true }).Add<Probe>(p => p.Id = "keep");
            s.Add(new Element("Drop")).Add<Probe>(p => p.Id = "drop");
        });
        Scene("B", s => { });
        host.Open("A");
        log.Clear();
        host.Open("B");
        // The log holds nothing from Keep, so a survivor is not even disabled for a moment during
        // the change.
        Assert.Equal(["drop:disabled", "drop:destroyed"], log);
        Assert.NotNull(host.Find("Keep"));
    }

    [Fact]
    public void Named_animation_plays_over_its_length()
    {
        Animations? anim = null;
        Scene("A", s =>
        {
            var e = s.Add(new Element("E", 0, 0, 100, 100));
            anim = e.Add<Animations>();
            // The callback receives the progress from 0 to 1. After 0.25 of 0.5 s it is about 0.5,
            // with some room for frame lengths; past the end it must be exactly 1, not more.
            anim.Define("showText", 0.5f, (el, t) => el.Opacity = t);
        });
        host.Open("A");
        anim!.Play("showText");
        host.Advance(0.25f);
        Assert.InRange(host.Get("E").Opacity, 0.4f, 0.6f);
        host.Advance(0.3f);
        Assert.Equal(1f, host.Get("E").Opacity);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Smoothing_step_settles_on_the_target_without_passing_it()
    {
        var pos = new System.Numerics.Vector2(0, -200);
        var v = System.Numerics.Vector2.Zero;
        var target = System.Numerics.Vector2.Zero;
        for (int i = 0; i < 200; i++)
        {
            // The velocity in v is carried from step to step by reference; without it each step
            // would start from rest.
            pos = Smoothing.Damp(pos, target, ref v, 0.5f, float.PositiveInfinity, Clock.FixedStep);
            // Y climbs from -200 towards 0, so a positive value would mean that it had passed the
            // target.
            Assert.True(pos.Y <= 0);
        }
        Assert.True(MathF.Abs(pos.Y) < 0.5f);
        // Speed limit: 500 units/s with smooth time 0.1 and step 1 moves at most 50 units.
        var p2 = Smoothing.Damp(new(0, 0), new(0, 1000), ref v, 0.1f, 500, 1);
        Assert.InRange(p2.Y, 0, 50.01f);
    }
}

/// <summary>
/// Covers the moment at which components added inside a scene builder wake up.
/// </summary>
public sealed class SceneBuildTests : IDisposable
{
    readonly HeadlessHost host = new(AppContext.BaseDirectory);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Records in its created hook whether the field was already set, which cannot be seen from
    /// outside afterwards.
    /// </summary>
    sealed class NeedsField : Behaviour
    {
        public Element? other;
        public bool sawOther;
        protected override void OnCreated() => sawOther = other != null;
    }

    [Fact]
    public void Components_of_a_scene_wake_only_after_the_layout_has_set_their_fields()
    {
        NeedsField? n = null;
        host.Runtime.RegisterScene("S", s =>
        {
            var root = s.Add(new Element("Root"));
            var child = root.AddChild("Child", 0, 0, 1, 1);
            n = child.Add<NeedsField>();
            // The field is set after the component was added, so sawOther is true only if the
            // created hook waits for the builder to finish.
            n.other = root.AddChild("Other", 0, 0, 1, 1);
        });
        host.Open("S");
        Assert.True(n!.sawOther);
    }
}
