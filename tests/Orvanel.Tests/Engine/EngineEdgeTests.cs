/*
 * Checks how the engine keeps its hooks, routines and button presses consistent when something
 * changes at an inconvenient moment. Each test registers small scenes on a headless host, opens
 * one, disturbs it and then compares either the shared log of hook calls or a counter. Probe
 * components write to that log in call order, and a test clears it once the setup is done so that
 * the next comparison covers only what follows. xUnit creates the class anew for each test, so
 * host and log start fresh, and Dispose ends the host afterwards.
 */
using System.Collections;
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel.Tests.Engine;

/// <summary>Hooks, routines and pointer states in the awkward moments: moves, hides, scene changes from hooks.</summary>
public sealed class EngineEdgeTests : IDisposable
{
    readonly HeadlessHost host = new(AppContext.BaseDirectory);
    readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Logs its hooks under its Id but only counts frames, so the log can be compared exactly
    /// however many frames have run. WhenDestroyed runs inside the destroyed hook, after the entry
    /// is written, and lets a test interfere at that point.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public string Id = "";
        public List<string> Log = null!;
        public int Frames;
        public Action? WhenDestroyed;
        protected override void OnCreated() => Log.Add(Id + ":created");
        protected override void OnEnabled() => Log.Add(Id + ":enabled");
        protected override void OnFrame() => Frames++;
        protected override void OnDisabled() => Log.Add(Id + ":disabled");
        protected override void OnDestroyed() { Log.Add(Id + ":destroyed"); WhenDestroyed?.Invoke(); }
    }

    /// <summary>
    /// The routine has no end of its own, so if it is done, something else has ended it.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public int Steps;
        public Routine Begin() => StartRoutine(Body());
        IEnumerator Body()
        {
            while (true) { Steps++; yield return null; }
        }
    }

    /// <summary>
    /// The callback has to fill Id and Log before the created hook runs, since that hook already
    /// writes to Log, which starts as null.
    /// </summary>
    Probe AddProbe(Element e, string id) => e.Add<Probe>(p => { p.Id = id; p.Log = log; });

    [Fact]
    public void Moving_an_element_under_a_hidden_or_detached_parent_disables_it_and_moving_back_enables_it()
    {
        Element root = null!, hidden = null!, mover = null!;
        host.Runtime.RegisterScene("A", s =>
        {
            root = s.Add(new Element("Root"));
            hidden = root.AddChild("Hidden", 0, 0, 1, 1);
            hidden.SetActive(false);
            mover = root.AddChild("Mover", 0, 0, 1, 1);
        });
        host.Open("A");
        var probe = AddProbe(mover, "m");
        var ticker = mover.Add<Ticker>();
        var routine = ticker.Begin();
        host.Frame();
        // Drops the created and enabled entries of the setup.
        log.Clear();

        hidden.Add(mover);
        Assert.Equal(["m:disabled"], log);
        // No frame has run since the move, so the routine must end together with the disabling,
        // not at the next tick.
        Assert.True(routine.IsDone);
        int frames = probe.Frames;
        host.Frames(3);
        Assert.Equal(frames, probe.Frames);

        root.Add(mover);
        Assert.Equal(["m:disabled", "m:enabled"], log);

        log.Clear();
        // An element outside any scene is not active in the hierarchy, even though its own flag
        // and its child's are on.
        var loose = new Element("Loose");
        loose.Add(mover);
        Assert.Equal(["m:disabled"], log);
        Assert.False(mover.ActiveInHierarchy);
        // Neither switch changes whether mover is active in the hierarchy, because its parent is
        // detached, so no hook may run.
        mover.SetActive(false);
        mover.SetActive(true);
        Assert.Equal(["m:disabled"], log);

        // Attaching the parent is enough to enable what hangs below it.
        root.Add(loose);
        Assert.Equal(["m:disabled", "m:enabled"], log);
        Assert.True(mover.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_opened_from_a_builder_or_a_hook_is_opened_after_the_current_one_is_built()
    {
        Probe? late = null;
        host.Runtime.RegisterScene("A", s =>
        {
            s.Add(new Element("First"));
            // The request only takes effect once the builder has returned: the next line still
            // adds Late to scene A, which is then ended in favour of B before host.Open returns.
            host.Runtime.OpenScene("B");
            late = AddProbe(s.Add(new Element("Late")), "late");
        });
        host.Runtime.RegisterScene("B", s => AddProbe(s.Add(new Element("Root")), "b"));
        host.Open("A");
        Assert.Equal("B", host.SceneName);
        Assert.True(late!.IsDestroyed);
        host.Frame();
        // Late was gone before its first frame, and the frame just run did not reach it either.
        Assert.Equal(0, late!.Frames);

        // From a created hook.
        log.Clear();
        host.Runtime.RegisterScene("C", s => s.Add(new Element("Root")).Add<Opener>(o => o.Next = "B"));
        host.Open("C");
        Assert.Equal("B", host.SceneName);
        // The first two entries come from the B that was open when C replaced it, the last two
        // from the new B that C's created hook asked for. C holds no probe and so leaves no entry.
        Assert.Equal(["b:disabled", "b:destroyed", "b:created", "b:enabled"], log);
        Assert.NotNull(host.Find("Root")?.Get<Probe>());
    }

    sealed class Opener : Behaviour
    {
        public string Next = "";
        protected override void OnCreated() => Scenes.Open(Next);
    }

    [Fact]
    public void Quitting_from_a_scene_builder_ends_everything_it_built()
    {
        Probe? late = null;
        host.Runtime.RegisterScene("A", s =>
        {
            AddProbe(s.Add(new Element("First")), "first");
            // The builder carries on after this call, so Late is added to a runtime that is
            // already quitting and has to be ended as well.
            host.Runtime.Quit();
            late = AddProbe(s.Add(new Element("Late")), "late");
        });
        host.Open("A");
        Assert.True(host.Runtime.HasQuit);
        Assert.True(late!.IsDestroyed);
        // Whether Late was ever enabled is left open; what counts is that each enabling is matched
        // by a disabling.
        Assert.Equal(log.Count(l => l == "late:enabled"), log.Count(l => l == "late:disabled"));
    }

    [Fact]
    public void A_hook_that_adds_or_ends_components_while_its_element_is_destroyed_does_not_break_the_destroy()
    {
        Element root = null!;
        host.Runtime.RegisterScene("A", s => root = s.Add(new Element("Root")));
        host.Open("A");
        var a = AddProbe(root, "a");
        var b = AddProbe(root, "b");
        Probe? added = null;
        a.WhenDestroyed = () => added = AddProbe(root, "added");
        root.Destroy();
        host.Frame();
        Assert.True(b.IsDestroyed);
        // Both outcomes are accepted, nothing added or a component that ended with the element;
        // only a survivor would be wrong.
        Assert.True(added == null || added.IsDestroyed);

        // While quitting, ending a sibling ends it at once.
        var other = host.Runtime.Persistent.Add(new Element("Other"));
        var c = AddProbe(other, "c");
        var d = AddProbe(other, "d");
        c.WhenDestroyed = () => d.Destroy();
        host.Quit();
        Assert.True(d.IsDestroyed);
    }

    [Fact]
    public void A_press_ends_when_its_button_is_hidden()
    {
        Element ok = null!;
        int clicks = 0;
        host.Runtime.RegisterScene("A", s =>
        {
            ok = s.Add(new Element("Ok", 0, 0, 100, 100));
            ok.Add<Image>();
            ok.Add<Button>().AddClick(() => clicks++);
        });
        host.Open("A");
        host.Runtime.Input.SetPointer(new Vector2(50, 50));
        host.Runtime.Input.PressPointer();
        host.Frame();
        Assert.Equal(ButtonState.Pressed, ok.Get<Button>()!.State);
        // The button is hidden for one frame and shown again before the release, with the pointer
        // still over it at (50, 50). A press that outlived the hiding would therefore count as a
        // click.
        ok.SetActive(false);
        host.Frame();
        ok.SetActive(true);
        host.Runtime.Input.ReleasePointer();
        host.Frame();
        Assert.Equal(0, clicks);
        Assert.NotEqual(ButtonState.Pressed, ok.Get<Button>()!.State);
    }

    /// <summary>
    /// Switches itself off in the created hook, before its enabled hook could have run.
    /// </summary>
    sealed class OffAtOnce : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnCreated() => IsEnabled = false;
        protected override void OnEnabled() => Log.Add("enabled");
        protected override void OnDisabled() => Log.Add("disabled");
    }

    [Fact]
    public void A_component_switched_off_in_its_created_hook_is_never_enabled_nor_disabled_until_switched_on()
    {
        host.Runtime.RegisterScene("A", s => s.Add(new Element("Root")));
        host.Open("A");
        var off = host.Get("Root").Add<OffAtOnce>(o => o.Log = log);
        host.Frame();
        Assert.Empty(log);
        off.IsEnabled = true;
        off.IsEnabled = false;
        // No frame runs between the switches and this check, so setting IsEnabled has to call the
        // hooks at once.
        Assert.Equal(["enabled", "disabled"], log);
    }

    /// <summary>
    /// A clock that simply added these values would be spoilt for good: after NaN or infinity no
    /// later time compares as greater, and -1 would take it below zero.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void An_odd_frame_time_does_not_stop_the_clock(float dt)
    {
        host.Runtime.RegisterScene("A", s => s.Add(new Element("Root")));
        host.Open("A");
        host.Runtime.Tick(dt);
        Assert.True(float.IsFinite(host.Runtime.Clock.Time) && host.Runtime.Clock.Time >= 0);
        float before = host.Runtime.Clock.Time;
        host.Frame();
        Assert.True(host.Runtime.Clock.Time > before);
    }

    [Fact]
    public void An_element_cannot_be_put_under_itself()
    {
        var a = new Element("A");
        var b = a.AddChild("B", 0, 0, 1, 1);
        Assert.Throws<ArgumentException>(() => b.Add(a));
        Assert.Throws<ArgumentException>(() => a.Add(a));
        // The refused calls must leave the tree as it was, with B still under A.
        Assert.Same(a, b.Parent);
    }
}
