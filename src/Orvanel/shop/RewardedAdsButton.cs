/*
 * Connects one shop button to a rewarded ad from the mediation network. Creation disables the
 * button, then creates the ad, subscribes to its events and asks for the first load; from there
 * the network's callbacks drive the state, the button and the caption. A load makes the button
 * pressable, a press shows the ad, and the reward callback credits the coins and asks for the next
 * load. The state field is the shared record of this cycle, and ShowState turns it into text, so a
 * handler that changes the state calls ShowState afterwards.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// Turns its button into "watch a video for coins": pressable only while a rewarded ad is loaded, the ad shown on
/// press, the coins credited when the network reports the reward, then the next ad loaded.
/// </summary>
public sealed class RewardedAdsButton : Behaviour
{
    /// <summary>
    /// Off lasts until an ad object exists, so a button without mediation stays Off and its caption
    /// falls to the default text.
    /// </summary>
    public enum State { Off, Loading, Ready, Showing, Failed }

    Button? _showAdButton;
    public IMediationRewardedAd? rewardedVideoAd;
    /// <summary>
    /// Static because the impression event belongs to the SDK shared by all buttons; hooking it
    /// once per button would log the same impression several times.
    /// </summary>
    static bool impressionHooked;
    Label? caption;

    public State state { get; private set; } = State.Off;

    protected override void OnCreated()
    {
        _showAdButton = Element.Get<Button>();
        // Starts disabled, since nothing can be shown before the Loaded event arrives.
        if (_showAdButton != null) _showAdButton.Interactable = false;
        caption = Element.Find("TextCaption")?.Get<Label>();
        caption?.Element.SetActive(true);
        EnableAds();
        ShowState();
    }

    void EnableAds()
    {
        // Both early returns leave the state Off, the button disabled and no click handler
        // attached.
        if (!MediationInit.isMediationEnable) return;
        var sdk = AdServices.Mediation;
        if (sdk == null) return;
        if (!impressionHooked)
        {
            sdk.ImpressionDataReady += ImpressionDataReadyEvent;
            impressionHooked = true;
        }
        rewardedVideoAd = sdk.CreateRewarded(getMediationID());
        // The handlers are attached before Load so that a quick answer is not missed.
        rewardedVideoAd.Loaded += RewardedVideoOnLoadedEvent;
        rewardedVideoAd.LoadFailed += RewardedVideoOnAdLoadFailedEvent;
        rewardedVideoAd.Displayed += RewardedVideoOnAdDisplayedEvent;
        rewardedVideoAd.DisplayFailed += RewardedVideoOnAdDisplayedFailedEvent;
        rewardedVideoAd.Rewarded += RewardedVideoOnAdRewardedEvent;
        rewardedVideoAd.Clicked += RewardedVideoOnAdClickedEvent;
        rewardedVideoAd.Closed += RewardedVideoOnAdClosedEvent;
        rewardedVideoAd.InfoChanged += RewardedVideoOnAdInfoChangedEvent;
        // Set before Load: a network that answers within the call moves the state to Ready, and
        // setting Loading afterwards would overwrite that.
        state = State.Loading;
        rewardedVideoAd.Load();
        _showAdButton?.AddClick(ShowAd);
    }

    public void ShowAd()
    {
        // Disabled before anything else so that a second press cannot start a second show.
        SetPressable(false);
        if (rewardedVideoAd == null || !rewardedVideoAd.IsAdReady()) return;
        Logs.debug("Showing the rewarded video");
        state = State.Showing;
        ShowState();
        rewardedVideoAd.ShowAd();
    }

    protected override void OnDestroyed()
    {
        _showAdButton?.RemoveClicks();
        // The ad is null when EnableAds returned early, and then there is nothing to unsubscribe.
        if (rewardedVideoAd == null) return;
        // The ad outlives this screen in the network; it must not call back into a screen that is gone.
        rewardedVideoAd.Loaded -= RewardedVideoOnLoadedEvent;
        rewardedVideoAd.LoadFailed -= RewardedVideoOnAdLoadFailedEvent;
        rewardedVideoAd.Displayed -= RewardedVideoOnAdDisplayedEvent;
        rewardedVideoAd.DisplayFailed -= RewardedVideoOnAdDisplayedFailedEvent;
        rewardedVideoAd.Rewarded -= RewardedVideoOnAdRewardedEvent;
        rewardedVideoAd.Clicked -= RewardedVideoOnAdClickedEvent;
        rewardedVideoAd.Closed -= RewardedVideoOnAdClosedEvent;
        rewardedVideoAd.InfoChanged -= RewardedVideoOnAdInfoChangedEvent;
    }

    string getMediationID() => Platform.isIPhone() ? AppParams.mediationRewardsBannerIOS : AppParams.mediationRewardsBannerAndroid;

    void SetPressable(bool on)
    {
        // Ad callbacks can arrive after the button element is destroyed, so both cases are
        // checked.
        if (_showAdButton != null && !_showAdButton.IsDestroyed) _showAdButton.Interactable = on;
    }

    void RewardedVideoOnLoadedEvent(AdInfo info)
    {
        Logs.debug("Rewarded video loaded: " + info);
        state = State.Ready;
        SetPressable(true);
        ShowState();
    }

    void RewardedVideoOnAdLoadFailedEvent(AdError error)
    {
        Logs.debug("Rewarded video failed to load: " + error);
        state = State.Failed;
        SetPressable(false);
        ShowState();
    }

    void RewardedVideoOnAdDisplayedEvent(AdInfo info) => Logs.debug("Rewarded video displayed: " + info);

    void RewardedVideoOnAdDisplayedFailedEvent(AdError error, AdInfo info) => Logs.debug("Rewarded video failed to display: " + error + " " + info);

    /// <summary>
    /// Coins are credited here and not on close, so closing the video without a reward pays
    /// nothing. The amount comes from AppParams, not from the reward the network reports. The state
    /// becomes Loading before Load, for the same reason as in EnableAds.
    /// </summary>
    void RewardedVideoOnAdRewardedEvent(AdReward reward, AdInfo info)
    {
        Logs.debug("Rewarded video rewarded: " + reward + " " + info);
        CoinsHelper.upCoins(this, AppParams.rewardedCoins);
        state = State.Loading;
        ShowState();
        rewardedVideoAd?.Load();
    }

    void RewardedVideoOnAdClickedEvent(AdInfo info) => Logs.debug("Rewarded video clicked: " + info);

    void RewardedVideoOnAdClosedEvent(AdInfo info)
    {
        Logs.debug("Rewarded video closed: " + info);
        // Closing leaves the state alone and only redraws the caption, because the reward handler
        // may already have moved on to the next load.
        ShowState();
    }

    void RewardedVideoOnAdInfoChangedEvent(AdInfo info) => Logs.debug("Rewarded video ad info changed: " + info);

    /// <summary>
    /// Static, so the subscription that outlives a button does not keep that button alive.
    /// </summary>
    static void ImpressionDataReadyEvent(ImpressionData data)
    {
        Logs.debug("Rewarded video impression data ready");
        Logs.debug("Impression data: " + data);
    }

    // The caption under the picture tells the player what the button can do now.
    void ShowState()
    {
        if (caption == null || caption.IsDestroyed) return;
        // Ready puts the coin count in place of {n}: with 50 coins, "{n}" becomes "50" in any
        // device culture. Showing reads as loading only while a house full screen is up; otherwise
        // it shares the default text with Off and Failed.
        caption.Text = state switch
        {
            State.Ready => Idioma.getText("reward_video").Replace("{n}", AppParams.rewardedCoins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            State.Loading => Idioma.getText("loading"),
            State.Showing when HouseFullScreen.Showing != null => Idioma.getText("loading"),
            _ => Idioma.getText("video_not_ready"),
        };
    }

    /// <summary>
    /// Clears the flag so that the next button hooks the impression event of a newly installed SDK.
    /// </summary>
    public static void ResetForTests() => impressionHooked = false;
}
