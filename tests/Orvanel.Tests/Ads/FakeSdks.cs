/*
 * Stands in for the ad, mediation and consent SDKs so that tests control the timing of each
 * answer. Requests are recorded in public lists, counters and flags, while the ad networks'
 * answers come only when a test invokes a stored callback or calls a method such as FinishLoad,
 * Close or Fail. The consent service differs: it answers within the call, from values set
 * beforehand. The SDK fakes create the ad and banner fakes and keep them in lists, so a test can
 * reach the object that the code under test received.
 */
using Orvanel.PlatformServices;

// The fakes declare every event of the networks; a test raises only the ones it needs.
#pragma warning disable CS0067

namespace Orvanel.Tests.Ads;

/// <summary>A scripted ads network: it records what was asked and answers when the test says so.</summary>
public sealed class FakeAdsSdk : IAdsSdk
{
    /// <summary>
    /// Holds each request's callback until the test calls it, so a load can be left pending, failed
    /// or completed in any order.
    /// </summary>
    public readonly List<(string id, Action<IAdsInterstitial?, AdError?> done)> Loads = new();
    public readonly List<FakeBanner> Banners = new();
    public readonly Dictionary<(string, string), string> Extras = new();
    /// <summary>
    /// Null until Start is called; the test invokes it to report that the network is up.
    /// </summary>
    public Action? started;
    public int Starts;

    public void Start(Action s) { Starts++; started = s; }
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IAdsInterstitial?, AdError?> done) => Loads.Add((adUnitId, done));
    public BannerSize AdaptiveBannerSize() => new(1080, 170);

    public IBannerView CreateBanner(string adUnitId, BannerSize size, BannerEdge edge)
    {
        var b = new FakeBanner(adUnitId, edge);
        Banners.Add(b);
        return b;
    }

    /// <summary>
    /// A later value for the same network and key replaces the earlier one.
    /// </summary>
    public void SetNetworkExtra(string network, string key, string value) => Extras[(network, key)] = value;
}

public sealed class FakeInterstitial : IAdsInterstitial
{
    /// <summary>
    /// Ready from the start, because this object is handed over only as the result of a finished
    /// load.
    /// </summary>
    public bool Ready = true, Destroyed;
    public int Shows;
    public string ResponseInfo => "fake";
    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded, Clicked, ContentOpened, ContentClosed;
    public event Action<AdError>? ContentFailed;
    public bool CanShowAd() => Ready && !Destroyed;
    /// <summary>
    /// Showing uses up the readiness, so the same ad cannot be shown twice. The close is left to
    /// the test.
    /// </summary>
    public void Show() { Shows++; Ready = false; ContentOpened?.Invoke(); }
    public void Destroy() => Destroyed = true;
    /// <summary>
    /// Raises the event without checking the state, so a test can close an ad at any point, even
    /// one never shown.
    /// </summary>
    public void Close() => ContentClosed?.Invoke();
}

public sealed class FakeBanner(string adUnitId, BannerEdge edge) : IBannerView
{
    public string AdUnitId => adUnitId;
    public bool Destroyed, Requested;
    public string ResponseInfo => "fake banner";
    public BannerEdge Edge => edge;
    public bool Visible { get; private set; }
    public event Action? Loaded, ImpressionRecorded, Clicked, ContentOpened, ContentClosed;
    public event Action<AdError>? LoadFailed;
    public event Action<long, string>? Paid;
    /// <summary>
    /// Only notes the request; the overload without arguments is the test's signal that the load
    /// succeeded.
    /// </summary>
    public void Load(AdRequest request) => Requested = true;
    public void Show() => Visible = true;
    public void Hide() => Visible = false;
    /// <summary>
    /// Hides the banner as well, so a destroyed one never still counts as visible.
    /// </summary>
    public void Destroy() { Destroyed = true; Visible = false; }
    public void Load() => Loaded?.Invoke();
    public void Fail() => LoadFailed?.Invoke(new AdError("no fill"));
    /// <summary>
    /// Raises opened before closed, the order of a player leaving for the ad's content and coming
    /// back.
    /// </summary>
    public void ReturnFromContent() { ContentOpened?.Invoke(); ContentClosed?.Invoke(); }
}

/// <summary>
/// One class serves both ad kinds, since they share loading, showing and closing; only the Rewarded
/// event is specific to the second.
/// </summary>
public sealed class FakeMediationAd(string adUnitId) : IMediationInterstitialAd, IMediationRewardedAd
{
    /// <summary>
    /// Unlike the ads network's interstitial, this one exists before its load, so it starts not
    /// ready and waits for FinishLoad.
    /// </summary>
    public bool Ready, Destroyed;
    public int LoadsAsked, Shows;
    public string AdUnitId => adUnitId;
    public event Action<AdInfo>? Loaded, Displayed, Clicked, Closed, InfoChanged;
    public event Action<AdError>? LoadFailed;
    public event Action<AdError, AdInfo>? DisplayFailed;
    public event Action<AdReward, AdInfo>? Rewarded;
    AdInfo Info => new(adUnitId, "fake");
    public void Load() => LoadsAsked++;
    public bool IsAdReady() => Ready && !Destroyed;
    public void ShowAd() { Shows++; Ready = false; Displayed?.Invoke(Info); }
    public void Destroy() => Destroyed = true;
    /// <summary>
    /// Ready is set before the event so that a handler asking IsAdReady gets true.
    /// </summary>
    public void FinishLoad() { Ready = true; Loaded?.Invoke(Info); }
    public void Close() => Closed?.Invoke(Info);
    /// <summary>
    /// Separate from Close, so a test can close a video without a reward or choose the order of the
    /// two.
    /// </summary>
    public void Reward() => Rewarded?.Invoke(new AdReward("coins", 1), Info);
}

public sealed class FakeMediationSdk : IMediationSdk
{
    public readonly List<FakeMediationAd> Interstitials = new(), Rewardeds = new();
    public int Inits;
    /// <summary>
    /// Null means no answer was passed on, which a test can tell apart from a refusal.
    /// </summary>
    public bool? Consent;
    public string Version => "fake";
    public event Action<ImpressionData>? ImpressionDataReady;
    public event Action<string>? InitSucceeded;
    public event Action<AdError>? InitFailed;
    public void SetConsent(bool consent) => Consent = consent;
    public void ValidateIntegration() { }
    /// <summary>
    /// Only counts the call; Succeed or Fail gives the outcome later.
    /// </summary>
    public void Init(string appKey, string? userId) => Inits++;
    public void Succeed() => InitSucceeded?.Invoke("fake config");
    public void Fail() => InitFailed?.Invoke(new AdError("offline"));

    public IMediationInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeMediationAd(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IMediationRewardedAd CreateRewarded(string adUnitId)
    {
        var ad = new FakeMediationAd(adUnitId);
        Rewardeds.Add(ad);
        return ad;
    }
}

/// <summary>A consent service that answers as scripted: an error, a required form, or no form.</summary>
public sealed class FakeConsent : IConsentSdk
{
    /// <summary>
    /// Null means the step succeeded. Both must be set before the consent step runs, because the
    /// answers are given at once.
    /// </summary>
    public AdError? UpdateError, FormError;
    public bool CanRequest = true, Personalised;
    public int Forms;
    public void Update(ConsentRequest request, Action<AdError?> done) => done(UpdateError);
    public void LoadAndShowFormIfRequired(Action<AdError?> dismissed) => dismissed(FormError);
    /// <summary>
    /// Only forms opened on request are counted here; LoadAndShowFormIfRequired leaves the counter
    /// alone.
    /// </summary>
    public void ShowForm(Action<AdError?> dismissed) { Forms++; dismissed(null); }
    public bool CanRequestAds => CanRequest;
    public bool PersonalisedAds => Personalised;
}
