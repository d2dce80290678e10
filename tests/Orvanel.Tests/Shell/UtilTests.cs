/*
 * Exercises Util in a headless world: toasts, delayed actions, first-time flags, screen sleep,
 * quitting and lookup by name. The constructor opens the main scene first, because AddToScene
 * needs an active scene to put owners in. Tests move time with Host.Advance and choose steps that
 * fall just before and just after a deadline. What is on screen is read back from the elements
 * that carry Util.ToastTag.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Shell;

public sealed class UtilTests : IDisposable
{
    readonly ShellWorld world = new();
    HeadlessHost Host => world.Host;

    public UtilTests() => Host.Open(SceneManagerTavro.MainScene);
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Expects the toast's own child path under every tagged element. The test that tags bare
    /// elements therefore looks for CanvasToast by name instead.
    /// </summary>
    List<string> ShownToasts() =>
        World.FindWithTag(Util.ToastTag).Select(e => e.Find("Toast/TextToast")!.Get<Label>()!.Text).ToList();

    [Fact]
    public void Overlapping_toasts_show_only_the_first_which_ends_on_its_own_time()
    {
        var owner = world.AddToScene<Owner>();
        Host.Frame();
        Util.showToast(owner, "first", 1.5f);
        Host.Advance(0.5f);
        Util.showToast(owner, "second", 1.5f);
        Assert.Equal(["first"], ShownToasts());

        // The clock reaches 1.4 s here and 1.55 s after the next step, on either side of the first
        // toast's 1.5 s. The second toast would have lasted until 2.0 s, so an empty screen at
        // 1.55 s shows that it did not extend the first.
        Host.Advance(0.9f);
        Assert.Equal(["first"], ShownToasts());
        Host.Advance(0.15f);
        Assert.Empty(ShownToasts());
        Assert.Null(Host.Find("CanvasToast"));

        // The second request was dropped, not queued; a new one after the end shows normally.
        Host.Advance(1f);
        Assert.Empty(ShownToasts());
        Util.showToast(owner, "third", 1.5f);
        Assert.Equal(["third"], ShownToasts());
    }

    [Fact]
    public void Any_element_tagged_as_a_toast_blocks_a_toast_and_goes_with_it()
    {
        // Blocking goes by the tag alone: this element has no toast content and was not made by
        // showToast.
        var other = new Element("DailyNotice") { Tag = Util.ToastTag };
        Host.Runtime.ActiveScene!.Add(other);
        var owner = world.AddToScene<Owner>();
        Util.showToast(owner, "blocked", 1.5f);
        Assert.Null(Host.Find("CanvasToast"));

        other.Destroy();
        Host.Frame();
        Util.showToast(owner, "shown", 1.5f);
        // Added while "shown" is up. When that toast ends after 1.5 s, its clean-up removes this
        // element too, because it also goes by tag.
        var late = new Element("DailyNotice2") { Tag = Util.ToastTag };
        Host.Runtime.ActiveScene!.Add(late);
        Host.Advance(1.6f);
        Assert.True(late.IsDestroyed);
        Assert.Null(Host.Find("CanvasToast"));
    }

    [Fact]
    public void A_toast_whose_owner_is_gone_still_goes_away()
    {
        var owner = world.AddToScene<Owner>();
        Util.showToast(owner, "coins", 1.5f);
        // The owner goes before any time has passed, so the toast's removal cannot rely on a
        // routine that dies with its owner. A null owner is accepted for the same reason.
        owner.Element.Destroy();
        Host.Advance(1.6f);
        Assert.Empty(ShownToasts());

        Util.showToast(null, "no owner", 1.5f);
        Assert.Equal(["no owner"], ShownToasts());
        Host.Advance(1.6f);
        Assert.Empty(ShownToasts());
    }

    [Fact]
    public void Delayed_action_runs_once_after_its_time_and_never_when_its_owner_ends_first()
    {
        var owner = world.AddToScene<Owner>("A");
        var doomed = world.AddToScene<Owner>("B");
        var hidden = world.AddToScene<Owner>("C");
        int calls = 0, doomedCalls = 0, hiddenCalls = 0;
        Util.delayAction(owner, 0.2f, () => calls++);
        Util.delayAction(doomed, 4f, () => doomedCalls++);
        Util.delayAction(hidden, 4f, () => hiddenCalls++);
        // At 0.1 s the 0.2 s action is still due; at 0.25 s it has run.
        Host.Advance(0.1f);
        Assert.Equal(0, calls);
        Host.Advance(0.15f);
        Assert.Equal(1, calls);

        doomed.Element.Destroy();
        // Deactivating the owner cancels its pending action for good. Switching it on again does
        // not resume the wait, though the clock ends at 6.25 s, well past the 4 s delay.
        hidden.Element.SetActive(false);
        Host.Advance(1f);
        hidden.Element.SetActive(true);
        Host.Advance(5f);
        Assert.Equal(1, calls);
        Assert.Equal(0, doomedCalls);
        Assert.Equal(0, hiddenCalls);
    }

    [Fact]
    public void First_time_flags_start_undone_and_stay_done_after_a_restart()
    {
        Assert.True(Util.isFirtsTime("rate_shown"));
        Util.doneFirtsTime("rate_shown");
        Assert.False(Util.isFirtsTime("rate_shown"));
        Assert.True(Util.isFirtsTime("other_tag"));
        // Reopens the settings store, so the flag is read from the file and not from memory.
        world.Restart();
        Assert.False(Util.isFirtsTime("rate_shown"));
        // Done is stored as 0 under the tag itself, so a tag shares its name space with the other
        // settings keys.
        Assert.Equal(0, Prefs.GetInt("rate_shown", -1));
    }

    [Fact]
    public void Screen_sleep_switch_and_quit()
    {
        Util.screenOn();
        Assert.Equal(-1, World.Screen.SleepTimeout);
        Util.screenOff();
        Assert.Equal(1, World.Screen.SleepTimeout);

        // CloseApp is an instance method, so Util has to be added to the scene as a behaviour
        // here.
        var util = world.AddToScene<Util>("Util");
        util.CloseApp();
        Assert.True(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Find_by_name_gives_the_component_or_logs_in_spanish()
    {
        var lines = new List<string>();
        void Record(string level, string line) { if (level == "error") lines.Add(line); }
        var panel = Host.Runtime.ActiveScene!.Roots[0].AddChild("Panel", 0, 0, 10, 10);
        var label = panel.Add<Label>();
        // Written is static and outlives the test, so the handler is removed in the finally block
        // even when an assertion fails.
        PlatformLog.Written += Record;
        try
        {
            Assert.Same(label, Util.findByNameAndObject<Label>("Panel"));
            // An element that is found but lacks the component gives null without a log line. An
            // inactive element counts as not found, which is the one case here that logs.
            Assert.Null(Util.findByNameAndObject<Button>("Panel"));
            Assert.Empty(lines);
            panel.SetActive(false);
            Assert.Null(Util.findByNameAndObject<Label>("Panel"));
        }
        finally { PlatformLog.Written -= Record; }
        Assert.Equal(["No se ha encontrado ningún objeto con el nombre: Panel"], lines);
    }
}
