using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// Start of the store and advertising for a run, whatever the first scene: the desktop's store and ad networks,
/// and one element that lives through every scene with the interstitials, the banner, the consent step, the
/// mediation start and the store's start (so that a purchase the last run did not finish is paid now).
/// </summary>
public static class AdsLayout
{
    public const string ElementName = "Ads";
    static SandboxStore? store;

    public static void Start(Runtime rt, string dataDir)
    {
        Shop.ResetForTests();
        MediationInit.ResetForTests();
        UmpManager2.ResetForTests();
        AdmobSmall.ResetForTests();
        HouseBanner.ResetForTests();
        RewardedAdsButton.ResetForTests();

        store?.Dispose();
        store = new SandboxStore(dataDir);
        StoreService.Current = store;
        AdServices.Ads = new HouseAdsSdk();
        AdServices.Mediation = new HouseMediation();
        AdServices.Consent = new HouseConsent();

        var ads = rt.Persistent.Add(new Element(ElementName) { Survives = true });
        var full = ads.Add<FullBanner>();
        var small = ads.Add<AdmobSmall>(s => s.isTop = false);
        ads.Add<UmpManager2>(u => { u.fullBanner = full; u.admobSmall = small; });
        ads.Add<MediationInit>();
        ads.Add<Shop>();
    }

    public static void Stop()
    {
        store?.Dispose();
        store = null;
        StoreService.Current = null!;
        AdServices.Clear();
    }

    /// <summary>The menu's part: the banner's place along the bottom edge, the ad privacy entry, the shop's key.</summary>
    public static void BuildMenu(Element root)
    {
        root.Add<MenuShortcuts>();
        var privacy = Ui.TagButton(root, "ButtonAdPrivacy", 340, 1660, 400, 80, "ad_privacy", Color.Clear, Ui.TextLight.WithAlpha(0.75f), 34);
        privacy.Element.Get<Image>()!.Shadow = false;
        privacy.AddClick(UmpManager2.ShowConsentForm);
        // Both under everything else of the menu, so that its dialogs cover them as they cover the rest.
        privacy.Element.SetSiblingIndex(0);
        var banner = root.AddChild("Banner", 0, 0, Ui.W, Ui.H);
        banner.SetSiblingIndex(0);
        banner.Add<BannerPlace>();
    }
}

/// <summary>Keys of the menu for the shop (S) and the ad privacy form (P).</summary>
public sealed class MenuShortcuts : Behaviour
{
    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.KeyDown(Key.S) && !input.KeyDown(Key.P)) return;
        if (World.FindWithTag("Modal").Count > 0) return;
        if (input.KeyDown(Key.S)) SceneManagerTavro.openSceneStatic(SceneManagerTavro.Shop);
        else if (input.KeyDown(Key.P)) UmpManager2.ShowConsentForm();
    }
}
