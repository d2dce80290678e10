/*
 * Decides when a full-screen advert may appear and keeps one loaded from either of two SDKs.
 * Requests enter through showInterstitial, which obeys the time gate, or showInterstitialOneTime,
 * which obeys only the shown flag; both end in showInterstitialSure on the live instance. The
 * readiness checks there also start loads, so a request that finds nothing ready shows nothing but
 * prepares a later one. Closing an advert, or a failed ads SDK load, triggers the next load. Gate,
 * flag and mediation advert are static, while the ads SDK advert belongs to the instance.
 */
using System.Globalization;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel
{
    /// <summary>
    /// Full-screen adverts: one paced request for the whole game, a pause after each shown advert, and the
    /// ads SDK tried before the mediation SDK. The pacing state lives in memory only, so a restart opens the gate.
    /// </summary>
    public class FullBanner : Behaviour
    {
        /// <summary>
        /// The gate is open once the clock is past this moment, so the minimum value lets the first
        /// request through.
        /// </summary>
        public static DateTime nextTimeAd = DateTime.MinValue;
        public static bool isShowed;
        public static FullBanner? instance;

        /// <summary>Wall-clock UTC; the gate compares device times, so setting the clock back keeps it shut.</summary>
        public static Func<DateTime> utcNow = () => DateTime.UtcNow;

        public IInterstitialAd? interstitial;
        public static IMediationInterstitial? interstitialAd;

        /// <summary>
        /// A destroyed instance counts as none, which lets a later FullBanner take over in
        /// OnStarted.
        /// </summary>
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
                // The first live instance wins; a later one removes its whole element, including
                // any other components on it.
                Element.Destroy();
            }
        }

        /// <summary>Every request made this run, shown or not; the pacing decides what shows.</summary>
        public static int requestCount;

        public static void showInterstitial()
        {
            // Counted before any check, so requests refused by the gate or made without a live
            // instance are included.
            requestCount++;
            var live = Live;
            if (live != null && HaPassatTemps()) live.showInterstitialSure();
        }

        public static void showInterstitialOneTime()
        {
            var live = Live;
            // Ignores the time gate, yet an advert shown this way still starts the pause for
            // showInterstitial.
            if (live != null && !isShowed) live.showInterstitialSure();
        }

        /// <summary>
        /// Tries the ads SDK, then mediation. When the first is not ready its check has already
        /// begun a load, and the same holds for the second, so two loads may start from one call
        /// that shows nothing.
        /// </summary>
        public void showInterstitialSure()
        {
            if (!Admob.isAdmob()) return;
            if (isAdmobReady())
            {
                isShowed = true;
                // The flag and the pause are set before Show, so a request arriving while the
                // advert opens already finds the gate shut.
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
            // Strictly greater: after AddTime(60) at 12:00:00 the elapsed value is -60, at
            // 12:01:00 it is 0 and still shut, and just after that the gate opens.
            bool open = elapsed > 0;
            Logs.info("Sha de mostrar anunci: " + open + " tempspassat: " + elapsed.ToString(CultureInfo.InvariantCulture));
            return open;
        }

        /// <summary>
        /// Counts from now and overwrites the earlier moment, so pauses do not add up.
        /// </summary>
        public void AddTime(int seconds) => nextTimeAd = utcNow().AddSeconds(seconds);

        /// <summary>
        /// Not a plain query: callers also use it just to start a load and ignore the answer. It
        /// does not look at the ads switch, so they test Admob.isAdmob first.
        /// </summary>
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
            // Replaces the current mediation advert with a new one, even if that one is still
            // loading.
            EnableMediationAds();
            return false;
        }

        public string getMediationID() => Platform.isIPhone() ? AppParams.mediationFullBannerIOS : AppParams.mediationFullBannerAndroid;

        /// <summary>Loads an ads SDK interstitial when none is ready; a screen element may be wired to it.</summary>
        public void LoadAds()
        {
            if (Admob.isAdmob()) isAdmobReady();
        }

        public virtual void LoadInterstitialAd(string _adUnitId)
        {
            // The held advert is released first, so between this point and a successful callback
            // there is nothing to show from the ads SDK.
            if (interstitial != null) DestroyAd();
            Logs.debug("Loading interstitial ad.");
            var sdk = AdServices.Ads;
            if (sdk == null) return;
            sdk.LoadInterstitial(_adUnitId, AdRequest.Default(), (ad, error) =>
            {
                if (error != null || ad == null)
                {
                    Logs.error(error != null
                        ? "Interstitial ad failed to load an ad with error : " + error
                        : "Unexpected error: Interstitial load event fired with null ad and null error.");
                    // A failed load prepares the mediation advert, so the next
                    // showInterstitialSure may find the second choice ready.
                    EnableMediationAds();
                    return;
                }
                Logs.debug("Interstitial ad loaded with response : " + ad.ResponseInfo);
                interstitial = ad;
                RegisterEventHandlers(ad);
            });
        }

        void RegisterEventHandlers(IAdsInterstitial ad)
        {
            ad.Paid += (value, currency) => Logs.debug(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value, currency));
            ad.ImpressionRecorded += () => Logs.debug("Interstitial ad recorded an impression.");
            ad.Clicked += () => Logs.debug("Interstitial ad was clicked.");
            ad.ContentOpened += () => Logs.debug("Interstitial ad full screen content opened.");
            ad.ContentClosed += () =>
            {
                Logs.debug("Interstitial ad full screen content closed.");
                // Called for its side effect: if the closed advert can no longer be shown, this
                // loads its successor.
                if (Admob.isAdmob()) isAdmobReady();
            };
            ad.ContentFailed += error => Logs.error("Interstitial ad failed to open full screen content with error : " + error);
        }

        /// <summary>
        /// Clears the field even when the object is not an IAdsInterstitial, the type that offers
        /// Destroy; calling it with nothing held is harmless.
        /// </summary>
        public void DestroyAd()
        {
            if (interstitial == null) return;
            Logs.debug("Destroying interstitial ad.");
            (interstitial as IAdsInterstitial)?.Destroy();
            interstitial = null;
        }

        static bool impressionHooked;

        /// <summary>
        /// Builds a fresh mediation advert in a fixed order: drop the old one, create, attach
        /// handlers, then load. Handlers come before the load so that an answer given during Load
        /// is still heard.
        /// </summary>
        public virtual void EnableMediationAds()
        {
            DestroyAdMediation();
            var sdk = AdServices.Mediation;
            if (sdk == null) return;
            if (!impressionHooked)
            {
                // One handler for the whole run: the SDK's event is global.
                sdk.ImpressionDataReady += ImpressionDataReadyEvent;
                impressionHooked = true;
            }
            var ad = sdk.CreateInterstitial(getMediationID());
            interstitialAd = ad;
            ad.Loaded += info => Logs.debug("Interstitial loaded: " + info);
            ad.LoadFailed += error => Logs.debug("Interstitial load failed: " + error);
            ad.Displayed += info => Logs.debug("Interstitial displayed: " + info);
            ad.DisplayFailed += (error, info) => Logs.debug("Interstitial display failed: " + error + " " + info);
            ad.Clicked += info => Logs.debug("Interstitial clicked: " + info);
            ad.InfoChanged += info => Logs.debug("Interstitial ad info changed: " + info);
            ad.Closed += info =>
            {
                Logs.debug("Interstitial closed: " + info);
                // Goes back to the ads SDK, not straight to mediation; a new mediation advert
                // follows only if that load fails or a later request finds the ads SDK not ready.
                if (Admob.isAdmob()) isAdmobReady();
            };
            LoadMediationAd();
        }

        static void ImpressionDataReadyEvent(ImpressionData data) => Logs.debug("Impression data: " + data);

        public void LoadMediationAd()
        {
            Logs.debug("Loading Ad: " + getMediationID());
            (interstitialAd as IMediationFullScreenAd)?.Load();
        }

        public virtual void ShowMediationAd()
        {
            Logs.error("Showing Ad: " + getMediationID());
            interstitialAd?.ShowAd();
        }

        /// <summary>
        /// The advert is static, so this drops it for every FullBanner, not just this one.
        /// </summary>
        public void DestroyAdMediation()
        {
            if (interstitialAd == null) return;
            Logs.debug("Destroying interstitial ad.");
            (interstitialAd as IMediationFullScreenAd)?.Destroy();
            interstitialAd = null;
        }

        /// <summary>Back to the state of a fresh launch.</summary>
        public static void ResetForTests()
        {
            nextTimeAd = DateTime.MinValue;
            isShowed = false;
            instance = null;
            requestCount = 0;
            interstitialAd = null;
            // The next EnableMediationAds subscribes again, to whichever mediation SDK is then
            // current.
            impressionHooked = false;
            utcNow = () => DateTime.UtcNow;
        }
    }
}
