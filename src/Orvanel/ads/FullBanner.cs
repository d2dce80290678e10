using System.Globalization;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.PlatformServices
{
    /// <summary>A loaded interstitial of the ads SDK, as far as pacing needs it.</summary>
    public interface IInterstitialAd
    {
        bool CanShowAd();
        void Show();
    }

    /// <summary>An interstitial of the mediation SDK, as far as pacing needs it.</summary>
    public interface IMediationInterstitial
    {
        bool IsAdReady();
        void ShowAd();
    }
}

namespace Orvanel
{
    /// <summary>
    /// Full-screen adverts: one paced request for the whole game, a pause after each shown advert, and the
    /// ads SDK tried before the mediation SDK. The pacing state lives in memory only, so a restart opens the gate.
    /// </summary>
    public class FullBanner : Behaviour
    {
        public static DateTime nextTimeAd = DateTime.MinValue;
        public static bool isShowed;
        public static FullBanner? instance;

        /// <summary>Wall-clock UTC; the gate compares device times, so setting the clock back keeps it shut.</summary>
        public static Func<DateTime> utcNow = () => DateTime.UtcNow;

        public IInterstitialAd? interstitial;
        public static IMediationInterstitial? interstitialAd;

        static FullBanner? Live => instance != null && !instance.IsDestroyed ? instance : null;

        protected override void OnStarted()
        {
            if (Live == null)
            {
                instance = this;
                Element.Survives = true;
            }
            else if (instance != this)
            {
                Element.Destroy();
            }
        }

        /// <summary>Every request made this run, shown or not; the pacing decides what shows.</summary>
        public static int requestCount;

        public static void showInterstitial()
        {
            requestCount++;
            var live = Live;
            if (live != null && HaPassatTemps()) live.showInterstitialSure();
        }

        public static void showInterstitialOneTime()
        {
            var live = Live;
            if (live != null && !isShowed) live.showInterstitialSure();
        }

        public void showInterstitialSure()
        {
            if (!Admob.isAdmob()) return;
            if (isAdmobReady())
            {
                isShowed = true;
                AddTime(AppParams.SECONDS_AFTER_ADMOB);
                interstitial!.Show();
            }
            else if (isMediationReady())
            {
                isShowed = true;
                AddTime(AppParams.SECONDS_AFTER_MEDIATION);
                ShowMediationAd();
            }
        }

        public static bool HaPassatTemps()
        {
            double elapsed = (utcNow() - nextTimeAd).TotalSeconds;
            bool open = elapsed > 0;
            Logs.info("Sha de mostrar anunci: " + open + " tempspassat: " + elapsed.ToString(CultureInfo.InvariantCulture));
            return open;
        }

        public void AddTime(int seconds) => nextTimeAd = utcNow().AddSeconds(seconds);

        public bool isAdmobReady()
        {
            if (interstitial != null && interstitial.CanShowAd()) return true;
            // Every false answer starts a fresh load, even if one is already under way.
            LoadInterstitialAd(Platform.isIPhone() ? AppParams.admobIphoneFullid : AppParams.admobAndroidFullid);
            return false;
        }

        public bool isMediationReady()
        {
            if (interstitialAd != null && interstitialAd.IsAdReady()) return true;
            EnableMediationAds();
            return false;
        }

        public string getMediationID() => Platform.isIPhone() ? AppParams.mediationFullBannerIOS : AppParams.mediationFullBannerAndroid;

        // The providers plug in below; until they do, nothing loads and nothing becomes ready.
        public virtual void LoadInterstitialAd(string _adUnitId) { }

        public virtual void EnableMediationAds() { }

        public virtual void ShowMediationAd()
        {
            Logs.error("Showing Ad: " + getMediationID());
            interstitialAd?.ShowAd();
        }

        /// <summary>Back to the state of a fresh launch.</summary>
        public static void ResetForTests()
        {
            nextTimeAd = DateTime.MinValue;
            isShowed = false;
            instance = null;
            requestCount = 0;
            interstitialAd = null;
            utcNow = () => DateTime.UtcNow;
        }
    }
}
