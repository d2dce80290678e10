namespace Orvanel.PlatformServices;

/// <summary>Why an ad did not load or show; the text is the network's own.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>What a network says about an ad it serves (its own text).</summary>
public sealed record AdInfo(string AdUnitId, string Network)
{
    public override string ToString() => $"adUnit={AdUnitId} network={Network}";
}

public sealed record AdReward(string Name, int Amount)
{
    public override string ToString() => $"{Amount} {Name}";
}

public sealed record ImpressionData(string AdUnitId, string Format, string Network, double Revenue)
{
    public override string ToString() => $"adUnit={AdUnitId} format={Format} network={Network} revenue={Revenue}";
}

/// <summary>A request for an ad; the default one asks for nothing in particular.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

public enum BannerEdge { Top, Bottom }

/// <summary>A banner size in canvas units: the adaptive full-width size of the current orientation.</summary>
public readonly record struct BannerSize(float Width, float Height);

/// <summary>A loaded interstitial of the ads SDK, as far as pacing needs it.</summary>
public interface IInterstitialAd
{
    bool CanShowAd();
    void Show();
}

/// <summary>A loaded interstitial of the ads SDK with its events and its end.</summary>
public interface IAdsInterstitial : IInterstitialAd
{
    string ResponseInfo { get; }
    void Destroy();
    event Action<long, string>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? ContentOpened;
    event Action? ContentClosed;
    event Action<AdError>? ContentFailed;
}

/// <summary>A banner view of the ads SDK.</summary>
public interface IBannerView
{
    string ResponseInfo { get; }
    BannerEdge Edge { get; }
    bool Visible { get; }
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    event Action<long, string>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? ContentOpened;
    event Action? ContentClosed;
}

/// <summary>The ads SDK: start-up, interstitials, banners, and the extras passed to the networks it mediates.</summary>
public interface IAdsSdk
{
    void Start(Action started);
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IAdsInterstitial?, AdError?> done);
    BannerSize AdaptiveBannerSize();
    IBannerView CreateBanner(string adUnitId, BannerSize size, BannerEdge edge);
    /// <summary>A value for the adapter of another network, such as its consent answer.</summary>
    void SetNetworkExtra(string network, string key, string value);
}

/// <summary>An interstitial of the mediation SDK, as far as pacing needs it.</summary>
public interface IMediationInterstitial
{
    bool IsAdReady();
    void ShowAd();
}

/// <summary>A full-screen ad of the mediation SDK, built for one ad unit.</summary>
public interface IMediationFullScreenAd : IMediationInterstitial
{
    string AdUnitId { get; }
    void Load();
    void Destroy();
    event Action<AdInfo>? Loaded;
    event Action<AdError>? LoadFailed;
    event Action<AdInfo>? Displayed;
    event Action<AdError, AdInfo>? DisplayFailed;
    event Action<AdInfo>? Clicked;
    event Action<AdInfo>? Closed;
    event Action<AdInfo>? InfoChanged;
}

public interface IMediationInterstitialAd : IMediationFullScreenAd { }

public interface IMediationRewardedAd : IMediationFullScreenAd
{
    event Action<AdReward, AdInfo>? Rewarded;
}

/// <summary>The ad mediation SDK.</summary>
public interface IMediationSdk
{
    string Version { get; }
    event Action<ImpressionData>? ImpressionDataReady;
    event Action<string>? InitSucceeded;
    event Action<AdError>? InitFailed;
    void SetConsent(bool consent);
    void ValidateIntegration();
    void Init(string appKey, string? userId);
    IMediationInterstitialAd CreateInterstitial(string adUnitId);
    IMediationRewardedAd CreateRewarded(string adUnitId);
}

public sealed record ConsentRequest(bool TagForUnderAgeOfConsent);

/// <summary>The consent SDK: what the player agreed to, and the form that asks.</summary>
public interface IConsentSdk
{
    void Update(ConsentRequest request, Action<AdError?> done);
    void LoadAndShowFormIfRequired(Action<AdError?> dismissed);
    /// <summary>Shows the form again, from the game's menu.</summary>
    void ShowForm(Action<AdError?> dismissed);
    bool CanRequestAds { get; }
    /// <summary>The player allowed ads chosen from their data.</summary>
    bool PersonalisedAds { get; }
}

/// <summary>The advertising services of the running game; programs install them, tests install fakes.</summary>
public static class AdServices
{
    /// <summary>Names of the networks whose adapters get the consent answer.</summary>
    public const string MediationNetwork = "mediation", VideoNetwork = "video";

    public static IAdsSdk? Ads { get; set; }
    public static IMediationSdk? Mediation { get; set; }
    public static IConsentSdk? Consent { get; set; }

    public static void Clear()
    {
        Ads = null;
        Mediation = null;
        Consent = null;
    }
}
