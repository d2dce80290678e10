using System.Globalization;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// One small banner of the ads SDK at the top or bottom edge: loaded once the SDK has started, shown when it has
/// loaded, removed after a failed load, after its full-screen content closes, or while ads are off.
/// </summary>
public sealed class AdmobSmall : Behaviour
{
    public bool isTop;
    public bool loadFirst = true;

    public static IBannerView? bannerView;
    public static bool isLoaded;

    /// <summary>The banner id of this platform; the desktop has its own, and a platform without one gets no banner.</summary>
    public static string BannerId() =>
        Platform.isAndroid() ? AppParams.admobAndroidSmallid
        : Platform.isIPhone() ? AppParams.admobIphoneSmallid
        : GameConfig.Get("houseAds.desktopBannerId");

    public void CargarAnuncio()
    {
        if (!Admob.isAdmob() || Logs.isDebug || !loadFirst)
        {
            removeBanner();
            return;
        }
        if (!isLoaded) RequestBanner();
    }

    void RequestBanner()
    {
        var id = BannerId();
        if (isLoaded || string.IsNullOrEmpty(id)) return;
        var sdk = AdServices.Ads;
        if (sdk == null) return;
        removeBanner();
        bannerView = sdk.CreateBanner(id, sdk.AdaptiveBannerSize(), isTop ? BannerEdge.Top : BannerEdge.Bottom);
        ListenToAdEvents(bannerView);
        bannerView.Load(AdRequest.Default());
    }

    public void showBanner()
    {
        if (bannerView != null && isLoaded) bannerView.Show();
        else removeBanner();
    }

    public static void removeBanner()
    {
        isLoaded = false;
        if (bannerView == null) return;
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
    }

    void ListenToAdEvents(IBannerView view)
    {
        // A view replaced meanwhile says nothing more about the banner.
        bool Current() => bannerView == view;
        view.Loaded += () =>
        {
            if (!Current()) return;
            Logs.debug("Banner view loaded an ad with response : " + view.ResponseInfo);
            isLoaded = true;
            showBanner();
        };
        view.LoadFailed += error =>
        {
            if (!Current()) return;
            PlatformLog.Error("Banner view failed to load an ad with error : " + error);
            isLoaded = false;
            showBanner();
        };
        view.Paid += (value, currency) => Logs.debug(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", value, currency));
        view.ImpressionRecorded += () => Logs.debug("Banner view recorded an impression.");
        view.Clicked += () => Logs.debug("Banner view was clicked.");
        view.ContentOpened += () => Logs.debug("Banner view full screen content opened.");
        view.ContentClosed += () =>
        {
            Logs.debug("Banner view full screen content closed.");
            if (!Current()) return;
            isLoaded = false;
            showBanner();
        };
    }

    public static void ResetForTests()
    {
        bannerView = null;
        isLoaded = false;
    }
}
