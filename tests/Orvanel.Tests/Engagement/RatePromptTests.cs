/*
 * Drives the rate prompt through simulated launches and checks when it appears, when it stays away
 * and what its two answers do to the stored state. Fresh builds a world and runs the frame that
 * counts the first launch; Launch then reopens the menu, and a test sets w.Now beforehand when
 * time has to pass. The prompt needs both a count of eight and two days since the first launch, so
 * the tests hold one condition met while they vary the other. The count, the first launch and the
 * refusal flag live in Prefs, which some tests fill through the stage callback before the first
 * launch is counted.
 */
using Orvanel.Engine;
using static Orvanel.Tests.Engagement.EngagementWorld;

namespace Orvanel.Tests.Engagement;

/// <summary>Every opening of the menu is a launch; the clock is moved between them.</summary>
public sealed class RatePromptTests
{
    static readonly Func<string, Reply> NotFound = _ => Reply.Text("", 404);

    // The first launch is the boot's, counted at its first frame, at the world's clock time.
    static EngagementWorld Fresh(Action? stage = null)
    {
        var w = new EngagementWorld(NotFound, stage, endpoints: false);
        w.Game.Host.Frame();
        return w;
    }

    /// <summary>
    /// Reopens the menu without moving the clock, so a caller sets w.Now first if the launches are
    /// to fall later.
    /// </summary>
    static void Launch(EngagementWorld w, int times = 1)
    {
        for (int i = 0; i < times; i++) w.Reopen();
    }

    [Fact]
    public void Not_before_the_eighth_launch_nor_before_two_days()
    {
        using var w = Fresh();
        var first = w.Now;
        // A second frame in the same run must not count as another launch.
        w.Game.Host.Frame();
        Assert.Equal(1, DialogRateUs.getLaunchCount());
        // The first launch is kept as a float, so the millisecond count is rounded the same way
        // before the two are compared.
        Assert.Equal((float)DialogRateUs.GetCurrentUnixTimestampMillis(), DialogRateUs.getFirtsLaunch());

        // Seven more launches within the first day make eight, too early.
        w.Now = first.AddHours(20);
        Launch(w, 7);
        Assert.Equal(8, DialogRateUs.getLaunchCount());
        Assert.False(w.RateShown);

        // Just short of two days (more than the float's rounding of 128 s) is still too early.
        w.Now = first.AddSeconds(2 * 86400 - 300);
        Launch(w);
        Assert.False(w.RateShown);
        w.Now = first.AddSeconds(2 * 86400 + 300);
        Launch(w);
        Assert.True(w.RateShown);
        Assert.True(DialogNotification.shaMostrat);
        Assert.Equal(Idioma.getText("rate_title"), w.Label(Rate + "Title"));
    }

    [Fact]
    public void The_eighth_launch_on_the_third_day_shows_it_unless_a_message_was_shown_in_that_run()
    {
        using var w = Fresh();
        var first = w.Now;
        Launch(w, 6);
        // One launch from the boot and six here make seven, one short.
        Assert.False(w.RateShown);

        // A message is due at the eighth launch: it wins, and the prompt waits for a launch without one.
        Prefs.SetString("text_information2", "12;5;com.example.news;Hello;;");
        w.Now = first.AddDays(2).AddHours(1);
        Launch(w);
        Assert.Equal(8, DialogRateUs.getLaunchCount());
        Assert.True(w.MessageShown);
        Assert.False(w.RateShown);
        Assert.True(w.Click(Panel + "Buttons2/Button1"));

        // The ninth launch still meets both conditions, so the prompt held back by the message
        // appears now.
        Launch(w);
        Assert.False(w.MessageShown);
        Assert.True(w.RateShown);
    }

    [Fact]
    public void Declining_brings_it_back_eight_launches_later_and_rating_stops_it()
    {
        using var w = Fresh();
        w.Now = w.Now.AddDays(3);
        Launch(w, 7);
        Assert.True(w.RateShown);
        Assert.Equal(Idioma.getText("later"), w.Label(Rate + "Buttons/ButtonNoThanks"));
        Assert.True(w.Click(Rate + "Buttons/ButtonNoThanks"));
        Assert.False(w.RateShown);
        // Declining sets the count to zero, so eight full launches are needed again: after seven
        // the prompt stays away, the next one shows it.
        Assert.Equal(0, DialogRateUs.getLaunchCount());

        Launch(w, 7);
        Assert.False(w.RateShown);
        Launch(w);
        Assert.True(w.RateShown);

        Assert.True(w.Click(Rate + "Buttons/ButtonRateNow"));
        Assert.False(w.RateShown);
        Assert.Equal([GameConfig.Get("links.storeWeb")], w.Game.Links.Opened);
        Assert.True(DialogRateUs.isDontShowAgain());

        // Launches no longer count.
        Launch(w, 10);
        Assert.False(w.RateShown);
        // The count stays at the eight it had when the prompt was answered: rating neither resets
        // it nor lets it grow.
        Assert.Equal(8, DialogRateUs.getLaunchCount());
    }

    [Fact]
    public void A_launch_after_rating_leaves_the_count_and_the_first_launch_alone()
    {
        // The flag is set before the boot's launch is counted, so even that one leaves no trace.
        using var w = Fresh(() => Prefs.SetInt("dontShowAgainRate2", 1));
        Launch(w, 3);
        Assert.Equal(0, DialogRateUs.getLaunchCount());
        Assert.False(Prefs.HasKey("FirtsLaunch"));
    }

    [Fact]
    public void Enter_rates_Escape_declines_and_neither_reaches_the_menu()
    {
        using var w = Fresh(() =>
        {
            // With seven launches stored, the boot's is the eighth, and a first launch at
            // millisecond 1 is far more than two days ago.
            Prefs.SetInt("LaunchCount1", 7);
            Prefs.SetFloat("FirtsLaunch", 1);
        });
        w.Game.Host.Frame();
        Assert.True(w.RateShown);
        w.Game.Host.Back();
        Assert.False(w.RateShown);
        Assert.False(w.Game.Host.Runtime.HasQuit);
        Assert.Equal(0, DialogRateUs.getLaunchCount());

        Launch(w, 8);
        Assert.True(w.RateShown);
        w.Game.Host.Press(Key.Enter);
        Assert.False(w.RateShown);
        // Still being in the main scene shows that the same Enter did not also start something in
        // the menu.
        Assert.Equal(SceneCatalog.MainScene, w.Game.Host.SceneName);
        Assert.True(DialogRateUs.isDontShowAgain());
    }
}
