/*
 * Plays the shop's rewarded video from loading to payout and compares the coins at each stage.
 * Order matters: mediation must be running before the shop scene is built, or its video button
 * stays off. ShopWithVideo keeps that order by waiting on the menu first, while the first test
 * starts in the shop to show the other outcome. The remaining tests wait 1.5 s for an ad to load,
 * then watch it, close it early or destroy it.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Purchases;

/// <summary>The shop's free video, played by the desktop's house mediation network.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    ShopWorld? world;
    public void Dispose() => world?.Dispose();

    const string Video = "Canvas/Grid/Button_reward_video";
    const string Panel = HouseFullScreen.RewardedName;

    /// <summary>The menu first, so the mediation network has started before the shop is built.</summary>
    ShopWorld ShopWithVideo()
    {
        // The saveTicks stage marks today's gift as taken, so that the coins move only through the
        // video.
        world = new ShopWorld(SceneCatalog.MainScene, stage: DailyCoinsManager.saveTicks);
        world.Host.Advance(1);
        Assert.True(MediationInit.isMediationEnable);
        SceneManagerTavro.openSceneStatic(SceneCatalog.ShopScene);
        world.Host.Frame();
        return world;
    }

    /// <summary>
    /// Looked up afresh on each use, so it finds the button of the scene that is open now. The
    /// world must already be set.
    /// </summary>
    Button VideoButton => world!.Host.Get(Video).Get<Button>()!;
    RewardedAdsButton Rewarded => world!.Host.Get(Video).Get<RewardedAdsButton>()!;

    [Fact]
    public void With_mediation_not_started_the_video_is_never_pressable()
    {
        world = new ShopWorld();
        world.Host.Frame();
        Assert.False(MediationInit.isMediationEnable);
        world.Host.Advance(5);
        // Mediation does come up within the 5 s, but the button was built before that and does not
        // pick it up later.
        Assert.True(MediationInit.isMediationEnable);
        Assert.False(VideoButton.Interactable);
        Assert.Equal(RewardedAdsButton.State.Off, Rewarded.state);
        Assert.Equal(0, VideoButton.ClickHandlerCount - 1); // only the shop's own handler
        Assert.Equal(Idioma.getText("video_not_ready"), world.Game.Text(Video + "/TextCaption"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_video_pays_ten_once_and_the_button_waits_for_the_next_ad(bool keyboard)
    {
        var w = ShopWithVideo();
        Assert.False(VideoButton.Interactable);
        w.Host.Advance(1.5f);
        Assert.True(VideoButton.Interactable);
        Assert.Equal(Idioma.getText("reward_video").Replace("{n}", "10"), w.Game.Text(Video + "/TextCaption"));
        int before = CoinsHelper.getCoins();

        // The video is the shop's sixth entry, after the five packs, hence key 6.
        if (keyboard) w.Host.Press(Key.D6);
        else Assert.True(w.Host.Click(Video));
        Assert.False(VideoButton.Interactable);
        Assert.NotNull(w.Host.Find(Panel));
        // Escape does nothing before the close button shows.
        w.Host.Advance(1);
        w.Host.Back();
        Assert.NotNull(w.Host.Find(Panel));
        Assert.Equal(SceneCatalog.ShopScene, w.Host.SceneName);

        // One second has already been played, so this runs past the end. The coins are checked
        // while the panel is still open: the payout comes from finishing the video, not from
        // closing it.
        w.Host.Advance(HouseFullScreen.VideoSeconds);
        Assert.Equal(before + AppParams.rewardedCoins, CoinsHelper.getCoins());
        Assert.Contains("+ 10", w.Game.Toasts());
        if (keyboard) w.Host.Back();
        else Assert.True(w.Host.Click(Panel + "/ButtonClose"));
        w.Host.Frame();
        Assert.Null(w.Host.Find(Panel));
        Assert.Equal(SceneCatalog.ShopScene, w.Host.SceneName);
        // Checked again after closing and once more after the next ad has loaded, since neither
        // may pay a second time.
        Assert.Equal(before + 10, CoinsHelper.getCoins());

        // The next ad loads; until then the button waits.
        Assert.False(VideoButton.Interactable);
        w.Host.Advance(1.5f);
        Assert.True(VideoButton.Interactable);
        Assert.Equal(before + 10, CoinsHelper.getCoins());
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_button_off()
    {
        var w = ShopWithVideo();
        w.Host.Advance(1.5f);
        int before = CoinsHelper.getCoins();
        w.Host.Click(Video);
        // Late enough for the close button to show, but before the reward is earned.
        w.Host.Advance(HouseFullScreen.VideoCloseSeconds + 0.5f);
        Assert.True(w.Host.Click(Panel + "/ButtonClose"));
        // Far longer than the 1.5 s an ad needs to load, so a button still off is not merely
        // waiting for the next one.
        w.Host.Advance(5);
        Assert.Null(w.Host.Find(Panel));
        Assert.Equal(before, CoinsHelper.getCoins());
        Assert.False(VideoButton.Interactable);
        // No pause may be left behind once the video is gone.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void A_press_when_the_ad_is_no_longer_ready_only_disables_the_button()
    {
        var w = ShopWithVideo();
        w.Host.Advance(1.5f);
        // Destroys the loaded ad behind the button's back, then calls ShowAd directly, as a press
        // at that moment would.
        Rewarded.rewardedVideoAd!.Destroy();
        Rewarded.ShowAd();
        w.Host.Frame();
        Assert.False(VideoButton.Interactable);
        Assert.Null(w.Host.Find(Panel));
    }
}
