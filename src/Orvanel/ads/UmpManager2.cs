using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// The consent step, then the ads SDK: the networks get the player's consent answer, the SDK starts at the next
/// frame, and once it has started the banner and the first interstitial load.
/// </summary>
public sealed class UmpManager2 : Behaviour
{
    public FullBanner? fullBanner;
    public AdmobSmall? admobSmall;

    // Set by the consent callbacks; the per-frame check starts the SDK.
    bool _isMobileAdsSdkInitialized;
    static bool sdkStarted;

    /// <summary>The live consent behaviour, for the menu's privacy entry.</summary>
    public static UmpManager2? instance;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStarted()
    {
        var consent = AdServices.Consent;
        if (consent == null) return;
        consent.Update(new ConsentRequest(TagForUnderAgeOfConsent: false), error =>
        {
            if (error != null)
            {
                PlatformLog.Error("UMP Error: " + error.Message);
                return;
            }
            consent.LoadAndShowFormIfRequired(FormDismissed);
        });
    }

    void FormDismissed(AdError? formError)
    {
        if (formError != null) PlatformLog.Error("Form Error: " + formError.Message);
        if (AdServices.Consent?.CanRequestAds == true) _isMobileAdsSdkInitialized = true;
    }

    /// <summary>Shows the consent form again (the menu's entry); a changed answer reaches the networks at once.</summary>
    public static void ShowConsentForm()
    {
        var consent = AdServices.Consent;
        if (consent == null) return;
        consent.ShowForm(error =>
        {
            if (error != null) PlatformLog.Error("Form Error: " + error.Message);
            if (!consent.CanRequestAds) return;
            if (sdkStarted) acceptConcentFormMediation();
            else if (instance != null) instance._isMobileAdsSdkInitialized = true;
        });
    }

    protected override void OnFrame()
    {
        if (!_isMobileAdsSdkInitialized) return;
        _isMobileAdsSdkInitialized = false;
        StartAdsSDK();
    }

    void StartAdsSDK()
    {
        PlatformLog.Info("Inicializando SDK de Anuncios...");
        acceptConcentFormMediation();
        var sdk = AdServices.Ads;
        if (!Admob.isAdmob() || sdk == null) return;
        if (sdkStarted) return;
        sdkStarted = true;
        sdk.Start(() =>
        {
            if (admobSmall != null && !admobSmall.IsDestroyed) admobSmall.CargarAnuncio();
            if (fullBanner != null && !fullBanner.IsDestroyed && Admob.isAdmob()) fullBanner.isAdmobReady();
        });
    }

    /// <summary>
    /// The player's answer to every network. Personalised ads only with the player's yes; "do_not_sell" is its
    /// opposite.
    /// </summary>
    static void acceptConcentFormMediation()
    {
        bool personalised = AdServices.Consent?.PersonalisedAds == true;
        AdServices.Ads?.SetNetworkExtra(AdServices.MediationNetwork, "do_not_sell", personalised ? "false" : "true");
        AdServices.Ads?.SetNetworkExtra(AdServices.VideoNetwork, "gdpr.consent", personalised ? "true" : "false");
        AdServices.Mediation?.SetConsent(personalised);
    }

    public static void ResetForTests()
    {
        sdkStarted = false;
        instance = null;
    }
}

/// <summary>Starts the ad mediation SDK once per run, whatever the consent step does.</summary>
public sealed class MediationInit : Behaviour
{
    public static bool isMediationEnable;
    static bool hooked, starting;
    static IMediationSdk? hookedSdk;

    protected override void OnCreated() => startMediation();

    public static void startMediation()
    {
        if (isMediationEnable || starting) return;
        var sdk = AdServices.Mediation;
        if (sdk == null) return;
        Logs.debug("Mediation: version " + sdk.Version);
        Logs.debug("Mediation: checking the integration");
        sdk.ValidateIntegration();
        // Handlers once per SDK: a retry after a failed start must not hear each answer twice.
        if (!hooked || hookedSdk != sdk)
        {
            sdk.InitSucceeded += config =>
            {
                Logs.debug("Mediation started: " + config);
                starting = false;
                isMediationEnable = true;
            };
            sdk.InitFailed += error =>
            {
                Logs.debug("Mediation failed to start: " + error);
                starting = false;
            };
            hooked = true;
            hookedSdk = sdk;
        }
        Logs.debug("Mediation: starting with app key " + AppParams.gameId);
        starting = true;
        sdk.Init(AppParams.gameId, null);
    }

    public static void ResetForTests()
    {
        isMediationEnable = false;
        hooked = starting = false;
        hookedSdk = null;
    }
}
