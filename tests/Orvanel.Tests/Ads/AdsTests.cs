/*
 * Checks how the ad classes react to load results, closes, consent answers and disabled ads. The
 * constructor installs fake SDKs in the static AdServices and resets the static state of the ad
 * classes; Dispose undoes this, so one test does not leak into the next. A test usually calls Boot
 * to open the main scene, triggers a request, then answers it through the fake's recorded callback
 * or event. The assertions count the requests and objects the fakes recorded, which shows both
 * what happened and what did not.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;
using Orvanel.Tests.Shell;

namespace Orvanel.Tests.Ads;

/// <summary>The interstitial providers, the banner and the ads start-up against scripted networks.</summary>
public sealed class AdsTests : IDisposable
{
    readonly ShellWorld world = new();
    readonly FakeAdsSdk ads = new();
    readonly FakeMediationSdk mediation = new();
    readonly FakeConsent consent = new();
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added.
    /// </summary>
    readonly Action<string, string> listen;
    /// <summary>
    /// Both are assigned by the scene builder in Boot and are null until it has run.
    /// </summary>
    FullBanner full = null!;
    AdmobSmall small = null!;

    public AdsTests()
    {
        listen = (_, line) => log.Add(line);
        PlatformLog.Written += listen;
        // The fakes go in before a scene opens, because the components look up the SDKs through
        // these static properties.
        AdServices.Ads = ads;
        AdServices.Mediation = mediation;
        AdServices.Consent = consent;
        MediationInit.ResetForTests();
        UmpManager2.ResetForTests();
        AdmobSmall.ResetForTests();
        Logs.isDebug = false;
    }

    public void Dispose()
    {
        PlatformLog.Written -= listen;
        AdServices.Clear();
        MediationInit.ResetForTests();
        UmpManager2.ResetForTests();
        AdmobSmall.ResetForTests();
        // Back to null so that a pose as iPhone set by one test does not change the ids expected
        // by the next.
        Platform.posedAsIPhone = null;
        world.Dispose();
    }

    /// <summary>
    /// Worked out on each read, so it follows the platform posed at that moment.
    /// </summary>
    static string InterstitialId => Platform.isIPhone() ? AppParams.admobIphoneFullid : AppParams.admobAndroidFullid;

    /// <summary>The menu with the ads element of a run; the consent step starts with the first frame unless held back.</summary>
    void Boot(bool withConsent = true)
    {
        // The builder only runs when the scene is opened below, and the two components must exist
        // before the consent step is handed references to them.
        world.Build[SceneManagerTavro.MainScene] = root =>
        {
            var e = root.AddChild("Ads", 0, 0, 0, 0);
            full = e.Add<FullBanner>();
            small = e.Add<AdmobSmall>();
            if (withConsent) e.Add<UmpManager2>(u => { u.fullBanner = full; u.admobSmall = small; });
        };
        world.Host.Open(SceneManagerTavro.MainScene);
        world.Host.Frame();
    }

    [Fact]
    public void A_failed_ads_load_builds_a_fresh_mediation_interstitial()
    {
        Boot(withConsent: false);
        full.EnableMediationAds();
        // Kept so that the test can check later that the replaced ad was destroyed.
        var older = Assert.Single(mediation.Interstitials);

        // Asking for readiness has a side effect: with no ad at hand it also requests a load,
        // which is the single entry read next.
        Assert.False(full.isAdmobReady());
        var (id, done) = Assert.Single(ads.Loads);
        Assert.Equal(InterstitialId, id);
        done(null, new AdError("no fill"));
        Assert.Equal(2, mediation.Interstitials.Count);
        Assert.True(older.Destroyed);
        // The static field must point to the replacement, not to the destroyed ad.
        Assert.Same(mediation.Interstitials[1], FullBanner.interstitialAd);
        Assert.Equal(1, mediation.Interstitials[1].LoadsAsked);
        Assert.Equal(AppParams.mediationFullBannerAndroid, mediation.Interstitials[1].AdUnitId);

        // Neither an ad nor an error is treated as a failure too.
        full.isAdmobReady();
        // The second failure raises the count from two to three mediation interstitials.
        ads.Loads[^1].done(null, null);
        Assert.Equal(3, mediation.Interstitials.Count);

        full.isAdmobReady();
        var ad = new FakeInterstitial();
        ads.Loads[^1].done(ad, null);
        // A successful answer stores the ad, and only then does the readiness check return true.
        Assert.Same(ad, full.interstitial);
        Assert.True(full.isAdmobReady());
    }

    [Fact]
    public void Closes_load_a_fresh_ads_interstitial_and_never_rebuild_the_mediation_one()
    {
        Boot(withConsent: false);
        full.isAdmobReady();
        var ad = new FakeInterstitial();
        ads.Loads[^1].done(ad, null);
        FullBanner.showInterstitial();
        Assert.Equal(1, ad.Shows);
        // Counts are taken just before each close, so the assertions measure only what that close
        // caused.
        int loads = ads.Loads.Count;
        ad.Close();
        Assert.Equal(loads + 1, ads.Loads.Count);
        Assert.Equal(InterstitialId, ads.Loads[^1].id);
        Assert.True(ad.Destroyed);

        // Next: the ads network has nothing ready, the mediation one has.
        full.EnableMediationAds();
        // The load started by the close above is still unanswered, so the mediation ad is the only
        // one that can be ready.
        var med = mediation.Interstitials[^1];
        med.FinishLoad();
        // Moved to the earliest date so that the show just made cannot delay the next one.
        FullBanner.nextTimeAd = DateTime.MinValue;
        FullBanner.showInterstitial();
        Assert.Equal(1, med.Shows);
        int builds = mediation.Interstitials.Count;
        loads = ads.Loads.Count;
        med.Close();
        Assert.Equal(loads + 1, ads.Loads.Count);
        Assert.Equal(builds, mediation.Interstitials.Count);
        // The mediation ad was loaded exactly once, so its close did not ask it to load again.
        Assert.Equal(0, med.LoadsAsked - 1);

        // With ads off, closes start nothing.
        Admob.setIsAdmob(false);
        loads = ads.Loads.Count;
        med.Close();
        // Answers the load left pending by the earlier mediation close. Even an ad that arrives
        // after ads were turned off must not start another load when it closes.
        ads.Loads[^1].done(ad = new FakeInterstitial(), null);
        ad.Close();
        Assert.Equal(loads, ads.Loads.Count);
        Assert.Equal(builds, mediation.Interstitials.Count);
    }

    [Theory]
    [InlineData("ads off")]
    [InlineData("debug build")]
    [InlineData("no id for this platform")]
    [InlineData("not to load first")]
    public void Without_leave_to_show_one_no_banner_is_asked_for(string why)
    {
        // The scene is opened while ads are still allowed; each case then removes one condition,
        // so the missing banner can be put down to that condition alone.
        Boot(withConsent: false);
        switch (why)
        {
            case "ads off": Admob.setIsAdmob(false); break;
            case "debug build": Logs.isDebug = true; break;
            case "no id for this platform": GameConfig.Set("houseAds.desktopBannerId", ""); break;
            default: small.loadFirst = false; break;
        }
        small.CargarAnuncio();
        Assert.Empty(ads.Banners);
        Assert.Null(AdmobSmall.bannerView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_shows_when_loaded_and_is_gone_after_its_full_screen_content(bool iPhone)
    {
        Platform.posedAsIPhone = iPhone;
        Boot(withConsent: false);
        small.CargarAnuncio();
        var banner = Assert.Single(ads.Banners);
        Assert.Equal(iPhone ? AppParams.admobIphoneSmallid : GameConfig.Get("houseAds.desktopBannerId"), banner.AdUnitId);
        Assert.Equal(BannerEdge.Bottom, banner.Edge);
        Assert.True(banner.Requested);
        Assert.False(banner.Visible);
        banner.Load();
        Assert.True(banner.Visible);
        Assert.True(AdmobSmall.isLoaded);
        // A second request while a banner is alive must not create another, so the count stays at
        // one.
        small.CargarAnuncio();
        Assert.Single(ads.Banners);

        banner.ReturnFromContent();
        Assert.True(banner.Destroyed);
        Assert.Null(AdmobSmall.bannerView);
        Assert.False(AdmobSmall.isLoaded);
        // With the old banner destroyed and the static reference cleared, a new request creates
        // the second banner.
        small.CargarAnuncio();
        Assert.Equal(2, ads.Banners.Count);
        ads.Banners[1].Fail();
        Assert.True(ads.Banners[1].Destroyed);
        Assert.Contains(log, l => l.Contains("Banner view failed to load an ad with error : no fill"));
    }

    [Fact]
    public void A_consent_refresh_error_leaves_the_ads_network_unstarted_for_the_run()
    {
        consent.UpdateError = new AdError("offline");
        Boot();
        // Five more frames give a late start the chance to show itself before the zero counts are
        // checked.
        world.Host.Frames(5);
        Assert.Contains(log, l => l.Contains("UMP Error: offline"));
        Assert.Equal(0, ads.Starts);
        Assert.Empty(ads.Banners);
        Assert.Empty(ads.Loads);
        Assert.Empty(ads.Extras);
    }

    /// <summary>
    /// The do-not-sell value is the inverse of the player's answer and the GDPR value equals it:
    /// personalised true gives "false" and "true".
    /// </summary>
    [Theory]
    [InlineData(true, "false", "true")]
    [InlineData(false, "true", "false")]
    public void The_players_answer_reaches_every_network_and_the_start_loads_banner_and_interstitial(bool personalised, string doNotSell, string gdpr)
    {
        consent.Personalised = personalised;
        // A form error is logged but does not stop the start, which the assertions below confirm.
        consent.FormError = new AdError("form closed oddly");
        Boot();
        Assert.Contains(log, l => l.Contains("Form Error: form closed oddly"));
        Assert.Contains(log, l => l.Contains("Inicializando SDK de Anuncios..."));
        Assert.Equal(doNotSell, ads.Extras[(AdServices.MediationNetwork, "do_not_sell")]);
        Assert.Equal(gdpr, ads.Extras[(AdServices.VideoNetwork, "gdpr.consent")]);
        Assert.Equal(personalised, mediation.Consent);
        Assert.Equal(1, ads.Starts);
        // Starting the network is not enough; the banner and the interstitial wait for its started
        // callback, raised by hand on the next line.
        Assert.Empty(ads.Loads);
        ads.started!();
        Assert.Single(ads.Banners);
        Assert.Equal(InterstitialId, Assert.Single(ads.Loads).id);
    }

    [Fact]
    public void With_ads_off_the_consent_values_still_pass_but_nothing_starts_or_loads()
    {
        Admob.setIsAdmob(false);
        Boot();
        world.Host.Frames(3);
        // The fake's default answer is not personalised, hence "true" here.
        Assert.Equal("true", ads.Extras[(AdServices.MediationNetwork, "do_not_sell")]);
        Assert.Equal(0, ads.Starts);
        Assert.Empty(ads.Banners);
        Assert.Empty(ads.Loads);
    }

    [Fact]
    public void Without_leave_to_request_ads_the_network_is_not_started()
    {
        consent.CanRequest = false;
        Boot();
        world.Host.Frames(3);
        Assert.Equal(0, ads.Starts);
        // Unlike the case with ads off, the consent values are not passed on either.
        Assert.Empty(ads.Extras);
    }

    [Fact]
    public void Mediation_starts_once_and_tries_again_only_after_a_failure()
    {
        Boot(withConsent: false);
        var scene = world.Host.Runtime.ActiveScene!;
        // Each added element stands for another screen with the component; the static state in
        // MediationInit decides whether it calls Init again.
        scene.Add(new Element("M1")).Add<MediationInit>();
        Assert.Equal(1, mediation.Inits);
        mediation.Fail();
        Assert.False(MediationInit.isMediationEnable);
        scene.Add(new Element("M2")).Add<MediationInit>();
        Assert.Equal(2, mediation.Inits);
        mediation.Succeed();
        Assert.True(MediationInit.isMediationEnable);
        scene.Add(new Element("M3")).Add<MediationInit>();
        // After a success the third component adds no call, so the count stays at two.
        Assert.Equal(2, mediation.Inits);
    }
}
