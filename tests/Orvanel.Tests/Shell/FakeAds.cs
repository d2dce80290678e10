using Orvanel.PlatformServices;

namespace Orvanel.Tests.Shell;

/// <summary>Scripted ad networks: each ad says whether it is ready and counts its shows.</summary>
public sealed class FakeAd : IInterstitialAd, IMediationInterstitial
{
    public bool Ready;
    public int Shows;
    public Action? OnShow;

    public bool CanShowAd() => Ready;
    public bool IsAdReady() => Ready;
    public void Show() { Shows++; OnShow?.Invoke(); }
    public void ShowAd() => Show();
}

/// <summary>The interstitial behaviour with the networks replaced by fakes that record the loads asked for.</summary>
public sealed class FakeFullBanner : FullBanner
{
    public readonly List<string> AdmobLoads = new();
    public int MediationBuilds;
    public FakeAd AdmobAd = new();
    public FakeAd MediationAd = new();

    public FakeFullBanner() => interstitial = AdmobAd;

    public override void LoadInterstitialAd(string _adUnitId) => AdmobLoads.Add(_adUnitId);

    public override void EnableMediationAds()
    {
        MediationBuilds++;
        interstitialAd = MediationAd;
    }
}
