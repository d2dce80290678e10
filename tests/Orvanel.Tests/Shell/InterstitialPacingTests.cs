/*
 * Checks when an interstitial advert may be shown, using FakeFullBanner so that no real network is
 * needed. The constructor replaces the banner's clock with the now field and opens a scene that
 * holds the fake; the tests then move time with Later and count shows and loads. FullBanner keeps
 * its instance, mediation advert, next allowed time and shown flag in static members, which the
 * tests read and set directly.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Shell;

public sealed class InterstitialPacingTests : IDisposable
{
    readonly ShellWorld world = new();
    DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    FakeFullBanner ads = null!;

    public InterstitialPacingTests()
    {
        // The clock reads the field on each call, so Later takes effect without setting utcNow
        // again.
        FullBanner.utcNow = () => now;
        world.Build[SceneManagerTavro.MainScene] = root => ads = root.Scene!.Add(new Element("Ads")).Add<FakeFullBanner>();
        world.Host.Open(SceneManagerTavro.MainScene);
        world.Host.Frame();
    }

    public void Dispose() => world.Dispose();

    void Later(double seconds) => now = now.AddSeconds(seconds);

    [Fact]
    public void The_gate_opens_for_the_first_request_and_pauses_after_each_provider()
    {
        ads.AdmobAd.Ready = true;
        FullBanner.showInterstitial();
        Assert.Equal(1, ads.AdmobAd.Shows);
        Assert.True(FullBanner.isShowed);
        Assert.Equal(now.AddSeconds(AppParams.SECONDS_AFTER_ADMOB), FullBanner.nextTimeAd);

        Later(30);
        FullBanner.showInterstitial();
        Assert.Equal(1, ads.AdmobAd.Shows);
        // 30 seconds after the show 30 remain, so the AdMob pause is 60 seconds, and the refused
        // request did not extend it.
        Assert.Equal(now.AddSeconds(30), FullBanner.nextTimeAd);

        Later(30);
        Assert.False(FullBanner.HaPassatTemps()); // exactly at the end of the pause it is still shut
        Later(1);
        ads.AdmobAd.Ready = false;
        ads.MediationAd.Ready = true;
        // Set by hand because otherwise the fake fills this member only in EnableMediationAds, and
        // the test wants that count to stay at 0.
        FullBanner.interstitialAd = ads.MediationAd;
        FullBanner.showInterstitial();
        Assert.Equal(1, ads.MediationAd.Shows);
        // AdMob was not ready, so it is asked to load again while the ready mediation advert is
        // shown in its place.
        Assert.Single(ads.AdmobLoads);
        Assert.Equal(0, ads.MediationBuilds);
        Assert.Equal(now.AddSeconds(90), FullBanner.nextTimeAd);

        // The mediation pause is 90 seconds: a request at 89 is refused and one at 90.5 is shown.
        Later(89);
        FullBanner.showInterstitial();
        Assert.Equal(1, ads.MediationAd.Shows);
        Later(1.5);
        FullBanner.showInterstitial();
        Assert.Equal(2, ads.MediationAd.Shows);
    }

    [Fact]
    public void With_nothing_ready_both_networks_are_asked_to_load_and_the_gate_stays_open()
    {
        FullBanner.showInterstitial();
        Assert.Equal([Platform.isIPhone() ? AppParams.admobIphoneFullid : AppParams.admobAndroidFullid], ads.AdmobLoads);
        Assert.Equal(1, ads.MediationBuilds);
        Assert.False(FullBanner.isShowed);
        Assert.True(FullBanner.HaPassatTemps());

        // Nothing was shown, so no pause began, and the second request asks both networks again.
        FullBanner.showInterstitial();
        Assert.Equal(2, ads.AdmobLoads.Count);
        Assert.Equal(2, ads.MediationBuilds);
    }

    [Fact]
    public void Setting_the_clock_back_keeps_the_gate_shut_for_that_time_too()
    {
        ads.AdmobAd.Ready = true;
        FullBanner.showInterstitial();
        Later(-3600);
        // The two steps add up to 59 seconds after the show, one short of the 60 second pause; two
        // more make 61 and open the gate.
        Later(3600 + 59);
        FullBanner.showInterstitial();
        Assert.Equal(1, ads.AdmobAd.Shows);
        Later(2);
        FullBanner.showInterstitial();
        Assert.Equal(2, ads.AdmobAd.Shows);
    }

    [Fact]
    public void One_time_request_ignores_the_gate_but_only_until_any_advert_was_shown()
    {
        // The gate is shut for an hour, so the show below can only come from the one-time request
        // passing it by.
        FullBanner.nextTimeAd = now.AddHours(1);
        ads.MediationAd.Ready = true;
        FullBanner.interstitialAd = ads.MediationAd;
        FullBanner.showInterstitialOneTime();
        Assert.Equal(1, ads.MediationAd.Shows);
        // With the gate now wide open, only the earlier show can be what stops the second one-time
        // request.
        FullBanner.nextTimeAd = DateTime.MinValue;
        FullBanner.showInterstitialOneTime();
        Assert.Equal(1, ads.MediationAd.Shows);
    }

    [Fact]
    public void Ads_off_shows_and_loads_nothing()
    {
        Admob.setIsAdmob(false);
        ads.AdmobAd.Ready = true;
        FullBanner.showInterstitial();
        FullBanner.showInterstitialOneTime();
        Assert.Equal(0, ads.AdmobAd.Shows);
        Assert.Empty(ads.AdmobLoads);
        Assert.Equal(0, ads.MediationBuilds);
        // The next allowed time is untouched, so a refused request does not use up the pause.
        Assert.Equal(DateTime.MinValue, FullBanner.nextTimeAd);
        Assert.Equal(0, Prefs.GetInt("isAdmob", -1));
    }

    [Fact]
    public void Only_the_first_interstitial_behaviour_stays_and_without_one_requests_do_nothing()
    {
        world.Build[SceneManagerTavro.Shop] = root => root.Scene!.Add(new Element("Ads2")).Add<FakeFullBanner>();
        world.Host.Open(SceneManagerTavro.Shop);
        world.Host.Frames(2);
        Assert.Same(ads, FullBanner.instance);
        Assert.False(ads.IsDestroyed);
        Assert.Null(world.Host.Find("Ads2"));

        // After the reset there is no instance, so the request must return quietly even though the
        // old fake has an advert ready.
        FullBanner.ResetForTests();
        FullBanner.utcNow = () => now;
        ads.AdmobAd.Ready = true;
        FullBanner.showInterstitial();
        Assert.Equal(0, ads.AdmobAd.Shows);
    }
}
