/*
 * Plays the whole game headlessly and checks when the consent form, the full-screen ad and the
 * banner appear, and what reaches the ad services. Each test builds a ShopWorld, moves it on with
 * Frame, Advance, Click or Press, then reads the scene tree, the saved preferences and the
 * counters of the house SDK. Menu stages the common start on the main scene, while tests that need
 * another scene or configuration build the world themselves. The world is kept in a field so that
 * Dispose can release it even when an assertion fails half way.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;
using Orvanel.Tests.Purchases;

namespace Orvanel.Tests.Ads;

/// <summary>The desktop's own ads and consent form, in the whole game.</summary>
public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its world. A test that closes one world to start another has to
    /// clear this first, or a failure while building the second would dispose the first twice.
    /// </summary>
    ShopWorld? world;
    public void Dispose() => world?.Dispose();

    const string Consent = HouseConsent.DialogName + "/ImageBackground/";

    ShopWorld Menu(bool consentPrompt = false, string? copyDataFrom = null)
    {
        world = new ShopWorld(SceneCatalog.MainScene, ads: true, consentPrompt: consentPrompt, copyDataFrom: copyDataFrom, stage: () =>
        {
            // With the ticks saved, the form is found after half a second in the tests below. The
            // first test skips this step and has to wait five seconds for the gift's notice to
            // pass.
            DailyCoinsManager.saveTicks();
            // Shipped builds log quietly, and only they show the banner.
            GameConfig.Set("app.isDebugTavro", "false");
            Logs.isDebug = false;
        });
        world.Host.Frame();
        return world;
    }

    /// <summary>
    /// Looked up again at each use, because AdServices is static and a second launch may put
    /// another SDK there. It can be used only once a world exists.
    /// </summary>
    HouseAdsSdk Sdk => (HouseAdsSdk)AdServices.Ads!;

    [Fact]
    public void A_first_launch_straight_into_a_game_is_asked_on_the_menu_not_over_the_game()
    {
        world = new ShopWorld(SceneCatalog.GameScene, ads: true, consentPrompt: true);
        world.Host.Advance(2);
        Assert.Null(world.Host.Find(HouseConsent.DialogName));
        SceneManagerTavro.openSceneStatic(SceneManagerTavro.MainScene);
        // After the daily gift's notice.
        world.Host.Advance(5);
        Assert.NotNull(world.Host.Find(HouseConsent.DialogName));
    }

    [Fact]
    public void The_first_launch_asks_and_the_answer_is_kept_passed_on_and_can_be_changed_from_the_menu()
    {
        // Walks through three stages on one set of saved data: Yes by button, No by keyboard, then
        // a relaunch on a copy of the data. Each answer must reach the stored preference, the
        // extras of the networks and the mediation's own consent flag together.
        var w = Menu(consentPrompt: true);
        w.Host.Advance(0.5f);
        Assert.NotNull(w.Host.Find(HouseConsent.DialogName));
        // Nothing may start while the question is open; the count becomes 1 only after the answer.
        Assert.Equal(0, Sdk.Starts);
        Assert.True(w.Host.Click(Consent + "ButtonYes"));
        w.Host.Advance(2);
        Assert.Equal(HouseConsent.Personalised, Prefs.GetInt(HouseConsent.ConsentKey));
        Assert.Equal("false", Sdk.Extras[(AdServices.MediationNetwork, "do_not_sell")]);
        Assert.Equal("true", Sdk.Extras[(AdServices.VideoNetwork, "gdpr.consent")]);
        Assert.True(((HouseMediation)AdServices.Mediation!).Consent);
        Assert.Equal(1, Sdk.Starts);
        Assert.NotNull(w.Host.Find("Canvas/Banner/" + BannerPlace.StripName));

        // From the menu entry, by keyboard this time: N answers no.
        Assert.True(w.Host.Click("Canvas/ButtonAdPrivacy"));
        w.Host.Advance(0.5f);
        Assert.NotNull(w.Host.Find(HouseConsent.DialogName));
        w.Host.Press(Key.N);
        w.Host.Frame();
        Assert.Null(w.Host.Find(HouseConsent.DialogName));
        Assert.Equal(HouseConsent.NotPersonalised, Prefs.GetInt(HouseConsent.ConsentKey));
        Assert.Equal("true", Sdk.Extras[(AdServices.MediationNetwork, "do_not_sell")]);
        Assert.False(((HouseMediation)AdServices.Mediation!).Consent);
        // Still 1: a changed answer is passed on to the networks without starting the SDK a second
        // time.
        Assert.Equal(1, Sdk.Starts);

        // The next launch does not ask again.
        using var copy = w.Snapshot();
        // The copy is taken while the first world is still open, and that world is closed before
        // the next one is built, since both would share the game's static state.
        w.Dispose();
        world = null;
        var next = Menu(copyDataFrom: copy.Path);
        next.Host.Advance(2);
        Assert.Null(next.Host.Find(HouseConsent.DialogName));
        // A stored No only skips the question; ads still start, once.
        Assert.Equal(1, ((HouseAdsSdk)AdServices.Ads!).Starts);
    }

    [Fact]
    public void Putting_the_question_off_starts_no_ads_this_run_and_Escape_does_not_quit()
    {
        var w = Menu(consentPrompt: true);
        w.Host.Advance(0.5f);
        w.Host.Back();
        w.Host.Advance(3);
        Assert.False(w.Host.Runtime.HasQuit);
        Assert.Null(w.Host.Find(HouseConsent.DialogName));
        // Checks for the key itself, not its value: a question put off must leave nothing stored,
        // which differs from a stored refusal.
        Assert.False(Prefs.HasKey(HouseConsent.ConsentKey));
        Assert.Equal(0, Sdk.Starts);
        Assert.Null(w.Host.Find("Canvas/Banner/" + BannerPlace.StripName));
    }

    [Fact]
    public void An_interstitial_covers_the_new_game_pauses_it_and_closes_with_Escape_once_it_may()
    {
        var w = Menu();
        w.Host.Advance(2);
        // Read after two seconds, so loads made at the start are already counted. The last check
        // then proves that showing and closing one ad leads to exactly one further load.
        int loads = Sdk.Loads;
        w.Host.Press(Key.Enter);
        w.Host.Frame();
        Assert.Equal(SceneCatalog.GameScene, w.Host.SceneName);
        Assert.NotNull(w.Host.Find(HouseFullScreen.InterstitialName));
        Assert.Equal(0f, GameTime.TimeScale);
        // On top of the game scene, not under it.
        Assert.Same(w.Host.Runtime.ActiveScene!.Roots[^1], w.Host.Find(HouseFullScreen.InterstitialName));
        w.Host.Advance(1);
        // One second is too early to close: Escape must neither remove the ad nor fall through to
        // the game scene behind it.
        w.Host.Back();
        Assert.NotNull(w.Host.Find(HouseFullScreen.InterstitialName));
        Assert.Equal(SceneCatalog.GameScene, w.Host.SceneName);
        // The time scale is 0 here, so the wait before closing has to run on time that the pause
        // does not stop.
        w.Host.Advance(HouseFullScreen.InterstitialCloseSeconds);
        w.Host.Back();
        w.Host.Frame();
        Assert.Null(w.Host.Find(HouseFullScreen.InterstitialName));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(SceneCatalog.GameScene, w.Host.SceneName);
        Assert.Equal(loads + 1, Sdk.Loads);
    }

    [Fact]
    public void The_banner_opens_its_promotion_and_is_gone_when_the_player_comes_back()
    {
        var w = Menu();
        w.Host.Advance(2);
        const string strip = "Canvas/Banner/" + BannerPlace.StripName;
        Assert.True(w.Host.Click(strip));
        Assert.NotNull(w.Host.Find(HouseFullScreen.InterstitialName));
        // The extra 0.2 s puts the click just past the moment when closing is allowed.
        w.Host.Advance(HouseFullScreen.InterstitialCloseSeconds + 0.2f);
        Assert.True(w.Host.Click(HouseFullScreen.InterstitialName + "/ButtonClose"));
        w.Host.Frames(2);
        Assert.Null(w.Host.Find(strip));
        // Both the strip in the scene and the static reference must go, or later code could still
        // reach a banner that is no longer shown.
        Assert.Null(AdmobSmall.bannerView);
    }

    [Fact]
    public void An_ads_free_build_shows_and_loads_no_ads()
    {
        world = new ShopWorld(SceneCatalog.MainScene, ads: true, stage: () => GameConfig.Set("app.isAdsFree", "true"));
        world.Host.Advance(3);
        world.Host.Press(Key.Enter);
        world.Host.Frame();
        Assert.Null(world.Host.Find(HouseFullScreen.InterstitialName));
        Assert.Equal((0, 0), (Sdk.Starts, Sdk.Loads));
    }

    [Fact]
    public void With_nothing_from_the_first_network_the_mediation_card_is_shown_with_its_longer_pause()
    {
        world = new ShopWorld(SceneCatalog.MainScene, ads: true, stage: () => GameConfig.Set("houseAds.noFill", "true"));
        var now = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        // A fixed clock lets the next permitted time be compared exactly instead of within a
        // tolerance. It is set before time advances, so the loading and showing below use it.
        FullBanner.utcNow = () => now;
        world.Host.Advance(3);
        // The logged failure shows that the first network was really tried; without it, the
        // mediation ad being ready would not prove a fallback.
        Assert.True(world.Logged("Interstitial ad failed to load an ad with error : "));
        Assert.True(FullBanner.interstitialAd?.IsAdReady());
        FullBanner.showInterstitial();
        world.Host.Frame();
        Assert.NotNull(world.Host.Find(HouseFullScreen.InterstitialName));
        Assert.Equal(now.AddSeconds(AppParams.SECONDS_AFTER_MEDIATION), FullBanner.nextTimeAd);
    }
}
