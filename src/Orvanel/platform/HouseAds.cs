/*
 * Simulates an ads SDK, a mediation SDK and a consent SDK inside the game. Loads and start-up wait
 * in HouseRunner.After, which drops the callback when no engine is running. Interstitials,
 * rewarded ads and banner presses end in HouseFullScreen.Show, whose callbacks become the SDK's
 * events and whose null result means that nothing could be shown. A banner's Show only puts it in
 * the static HouseBanner.Showing; a BannerPlace compares that with its own strip each frame and
 * draws it. Ads must be loaded before they are shown, and consent is kept in Prefs, apart from the
 * ad objects.
 */
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// The desktop's ads SDK: house ads drawn in the game. Loads answer a moment later; "houseAds.noFill" makes every
/// load fail, as a network with nothing to serve does, so that the hand-over to mediation can be seen.
/// </summary>
public sealed class HouseAdsSdk : IAdsSdk
{
    public float StartSeconds = 0.3f, LoadSeconds = 1f;
    /// <summary>
    /// Read from the settings when the SDK object is made, but tested when a load's wait ends, so a
    /// change during the wait still decides that load.
    /// </summary>
    public bool NoFill = GameConfig.GetBool("houseAds.noFill", false);
    public readonly Dictionary<(string network, string key), string> Extras = new();
    public int Starts, Loads;

    /// <summary>
    /// Counts the start at once and calls back after StartSeconds; without a running engine the
    /// callback never comes.
    /// </summary>
    public void Start(Action started)
    {
        Starts++;
        HouseRunner.After(StartSeconds, started);
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IAdsInterstitial?, AdError?> done)
    {
        Loads++;
        // Exactly one argument of done is non-null: the error on no fill, otherwise the ad.
        HouseRunner.After(LoadSeconds, () =>
        {
            if (NoFill) done(null, new AdError("No fill: the house network has nothing to serve."));
            else done(new HouseInterstitial(adUnitId), null);
        });
    }

    /// <summary>
    /// BannerPlace uses only the height, 170, and stretches the strip over its own element's width.
    /// </summary>
    public BannerSize AdaptiveBannerSize() => new(Ui.W, 170);

    public IBannerView CreateBanner(string adUnitId, BannerSize size, BannerEdge edge) => new HouseBanner(this, adUnitId, size, edge);

    public void SetNetworkExtra(string network, string key, string value)
    {
        // Network and key together form the entry, so a second value for the same pair replaces
        // the first.
        Extras[(network, key)] = value;
        PlatformLog.Info($"House ads: {network} adapter {key} = {value}");
    }
}

public sealed class HouseInterstitial(string adUnitId) : IAdsInterstitial
{
    bool used, destroyed;

    public string ResponseInfo => $"house interstitial for {adUnitId}";
    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded, Clicked, ContentOpened, ContentClosed;
    public event Action<AdError>? ContentFailed;

    public bool CanShowAd() => !used && !destroyed;

    public void Show()
    {
        if (!CanShowAd())
        {
            ContentFailed?.Invoke(new AdError("The ad was already shown or destroyed."));
            return;
        }
        // Set before the attempt, so a show that HouseFullScreen refuses spends the ad too and
        // another must be loaded.
        used = true;
        var shown = HouseFullScreen.Show(false, h =>
        {
            h.onClicked = () => Clicked?.Invoke();
            h.onClosed = _ => ContentClosed?.Invoke();
        });
        if (shown == null)
        {
            ContentFailed?.Invoke(new AdError("Nothing can show a full-screen ad now."));
            return;
        }
        // Raised only once the ad is up, in the order opened, impression, paid; the amount paid is
        // 0.
        ContentOpened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(0, "USD");
    }

    /// <summary>
    /// Only bars later shows: an ad already on screen stays until it is closed, and ContentClosed
    /// still comes.
    /// </summary>
    public void Destroy() => destroyed = true;
}

/// <summary>A house banner: a strip at the top or bottom edge of screens that have a place for it (the menu).</summary>
public sealed class HouseBanner(HouseAdsSdk sdk, string adUnitId, BannerSize size, BannerEdge edge) : IBannerView
{
    bool loaded, destroyed, impression;

    /// <summary>The banner on display, drawn by the screen's <see cref="BannerPlace"/>.</summary>
    public static HouseBanner? Showing { get; private set; }

    public string ResponseInfo => $"house banner for {adUnitId}";
    public BannerEdge Edge => edge;
    public BannerSize Size => size;
    public bool Visible { get; private set; }
    public event Action? Loaded, ImpressionRecorded, Clicked, ContentOpened, ContentClosed;
    public event Action<AdError>? LoadFailed;
    public event Action<long, string>? Paid;

    public void Load(AdRequest request)
    {
        // A banner waits 0.6 of the interstitial's time: 0.6 s with the default LoadSeconds of 1.
        HouseRunner.After(sdk.LoadSeconds * 0.6f, () =>
        {
            // A banner destroyed during the wait raises neither Loaded nor LoadFailed.
            if (destroyed) return;
            if (sdk.NoFill) { LoadFailed?.Invoke(new AdError("No fill: the house network has nothing to serve.")); return; }
            loaded = true;
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        // A call before Loaded is dropped, not remembered, so the caller has to show the banner
        // again after the load.
        if (destroyed || !loaded) return;
        Visible = true;
        Showing = this;
    }

    public void Hide()
    {
        Visible = false;
        // The slot is cleared only if this banner holds it, so hiding an older banner leaves a
        // newer one on display.
        if (Showing == this) Showing = null;
    }

    public void Destroy()
    {
        Hide();
        destroyed = true;
    }

    /// <summary>The strip was drawn: the first time counts as the impression.</summary>
    internal void Drawn()
    {
        // BannerPlace calls this for each strip it builds; the flag keeps it to one impression and
        // one payment per banner, however often it is hidden, shown or drawn on another screen.
        if (impression) return;
        impression = true;
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(0, "USD");
    }

    /// <summary>A press on the strip opens the promotion full screen; the banner hears when the player comes back.</summary>
    public void Press()
    {
        // The click is reported even when the promotion can't open; ContentOpened and
        // ContentClosed then both stay away.
        Clicked?.Invoke();
        var shown = HouseFullScreen.Show(false, h => h.onClosed = _ => ContentClosed?.Invoke());
        if (shown != null) ContentOpened?.Invoke();
    }

    public static void ResetForTests() => Showing = null;
}

/// <summary>Where a screen draws the house banner: a strip across its top or bottom edge while one is shown.</summary>
public sealed class BannerPlace : Behaviour
{
    public const string StripName = "BannerStrip";
    Element? strip;
    /// <summary>
    /// The banner the present strip was built for, or null; a difference from Showing is what makes
    /// OnFrame rebuild.
    /// </summary>
    HouseBanner? drawn;
    Label? text;
    float nextTurn;
    int turn;

    protected override void OnFrame()
    {
        var banner = HouseBanner.Showing;
        // Compared by reference, so the strip is built once per banner and other frames only turn
        // its text.
        if (banner == drawn) { Rotate(); return; }
        strip?.Destroy();
        strip = null;
        drawn = banner;
        if (banner == null) return;
        float h = banner.Size.Height;
        float y = banner.Edge == BannerEdge.Top ? 0 : Element.Height - h;
        strip = Ui.Box(Element, StripName, 0, y, Element.Width, h, Color.FromBytes(0x10, 0x0a, 0x33), 0);
        var look = strip.Get<Image>()!;
        look.OutlineWidth = 3;
        look.OutlineColor = Ui.Gold.WithAlpha(0.8f);
        var press = strip.Add<Button>();
        // Keeps the strip out of keyboard focus, so it is pressed with the pointer.
        press.Focusable = false;
        press.AddClick(banner.Press);
        // Centred by height: in a strip of 170 the badge of 60 starts at (170 - 60) / 2 = 55.
        var badge = Ui.Box(strip, "AdBadge", 24, (h - 60) / 2, 100, 60, Ui.Gold, 14);
        Ui.TagText(badge, "Text", 0, 0, 100, 60, "ad_label", 34, Ui.TextDark, bold: true, upper: true);
        strip.AddChild("Picture", 150, (h - 110) / 2, 110, 110).Add<Image>(i => i.Picture = "star");
        Ui.Text(strip, "Product", 280, 14, Element.Width - 320, 64, AppInfo.ProductName, 50, Ui.Gold, bold: true, align: TextAlign.Start);
        text = Ui.Text(strip, "Text", 280, 76, Element.Width - 320, 80, "", 36, Ui.TextLight, align: TextAlign.Start);
        // Zero makes the Rotate call below fill the empty text at once; turn is not reset, so a
        // new strip goes on with the next promotion.
        nextTurn = 0;
        Rotate();
        banner.Drawn();
    }

    // The strip's line changes every few seconds, as banners do.
    void Rotate()
    {
        // After a strip is destroyed text still points at its old label, so the test of drawn is
        // what stops writes to it. Unscaled time keeps the lines turning while the game is paused.
        if (text == null || drawn == null || GameTime.UnscaledTime < nextTurn) return;
        nextTurn = GameTime.UnscaledTime + 8;
        text.Text = Idioma.getText(HouseFullScreen.Promotion(turn++).title);
    }
}

/// <summary>The desktop's ad mediation SDK: house interstitials and rewarded "videos".</summary>
public sealed class HouseMediation : IMediationSdk
{
    public float InitSeconds = 0.5f, LoadSeconds = 1.2f;
    /// <summary>
    /// Separate from the ads SDK's own setting, so mediation can still fill when the house network
    /// does not.
    /// </summary>
    public bool NoFill = GameConfig.GetBool("houseAds.mediationNoFill", false);
    /// <summary>
    /// Null until SetConsent is called, which keeps "no answer yet" apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    public string Version => "house-1.0";
    public event Action<ImpressionData>? ImpressionDataReady;
    public event Action<string>? InitSucceeded;
    public event Action<AdError>? InitFailed;

    public void SetConsent(bool consent)
    {
        Consent = consent;
        PlatformLog.Info("House mediation: consent = " + (consent ? "true" : "false"));
    }

    public void ValidateIntegration() => PlatformLog.Info("House mediation: integration checked, nothing to report.");

    public void Init(string appKey, string? userId)
    {
        HouseRunner.After(InitSeconds, () =>
        {
            // Checked after the wait, so a blank key is also reported through an event later and
            // not inside Init.
            if (string.IsNullOrWhiteSpace(appKey)) InitFailed?.Invoke(new AdError("No app key."));
            else InitSucceeded?.Invoke($"appKey={appKey} formats=interstitial,rewarded");
        });
    }

    /// <summary>
    /// Both formats are the same class; the flag chooses the card or the video and the format name
    /// in the impression data.
    /// </summary>
    public IMediationInterstitialAd CreateInterstitial(string adUnitId) => new HouseMediationAd(this, adUnitId, false);
    public IMediationRewardedAd CreateRewarded(string adUnitId) => new HouseMediationAd(this, adUnitId, true);

    internal void Impression(string adUnitId, bool rewarded) =>
        ImpressionDataReady?.Invoke(new ImpressionData(adUnitId, rewarded ? "rewarded_video" : "interstitial", "house", 0));
}

public sealed class HouseMediationAd(HouseMediation sdk, string adUnitId, bool rewarded) : IMediationInterstitialAd, IMediationRewardedAd
{
    bool ready, loading, destroyed;
    AdInfo Info => new(adUnitId, "house");

    public string AdUnitId => adUnitId;
    public event Action<AdInfo>? Loaded, Displayed, Clicked, Closed, InfoChanged;
    public event Action<AdError>? LoadFailed;
    public event Action<AdError, AdInfo>? DisplayFailed;
    public event Action<AdReward, AdInfo>? Rewarded;

    public void Load()
    {
        // A repeated call during a load is ignored without an event; the load under way answers
        // for both.
        if (destroyed || loading) return;
        loading = true;
        HouseRunner.After(sdk.LoadSeconds, () =>
        {
            // Cleared before the checks below, so that a load may be tried again after a no fill.
            loading = false;
            if (destroyed) return;
            if (sdk.NoFill) { LoadFailed?.Invoke(new AdError("No fill: the house network has nothing to serve.")); return; }
            ready = true;
            Loaded?.Invoke(Info);
            InfoChanged?.Invoke(Info);
        });
    }

    public bool IsAdReady() => ready && !destroyed;

    public void ShowAd()
    {
        if (!IsAdReady())
        {
            DisplayFailed?.Invoke(new AdError("No ad is ready."), Info);
            return;
        }
        // One load gives one show, and a refused show uses it up as well.
        ready = false;
        var shown = HouseFullScreen.Show(rewarded, h =>
        {
            h.onClicked = () => Clicked?.Invoke(Info);
            // HouseFullScreen calls this only for the rewarded video, so an interstitial never
            // raises Rewarded.
            h.onReward = () => Rewarded?.Invoke(new AdReward("coins", 1), Info);
            h.onClosed = _ => Closed?.Invoke(Info);
        });
        if (shown == null)
        {
            DisplayFailed?.Invoke(new AdError("Nothing can show a full-screen ad now."), Info);
            return;
        }
        // Displayed comes before the impression data, which goes out through the SDK object and
        // not the ad.
        Displayed?.Invoke(Info);
        sdk.Impression(adUnitId, rewarded);
    }

    public void Destroy()
    {
        destroyed = true;
        ready = false;
    }
}

/// <summary>
/// The desktop's consent SDK: our own dialog asks once whether ads may be chosen from the player's data; the
/// answer is kept in the settings ("ads_consent": 0 not asked, 1 personalised, 2 not personalised) and the
/// menu shows the dialog again.
/// </summary>
public sealed class HouseConsent : IConsentSdk
{
    public const string ConsentKey = "ads_consent";
    public const int NotAsked = 0, Personalised = 1, NotPersonalised = 2;
    public const string DialogName = "ConsentDialog";

    /// <summary>
    /// Read from Prefs at each call, so every HouseConsent object sees a new answer at once.
    /// </summary>
    public static int Answer => Prefs.GetInt(ConsentKey, NotAsked);

    /// <summary>
    /// A refusal also counts as an answer: ads may then be requested, but PersonalisedAds is false.
    /// </summary>
    public bool CanRequestAds => Answer != NotAsked;
    public bool PersonalisedAds => Answer == Personalised;

    public void Update(ConsentRequest request, Action<AdError?> done) => HouseRunner.After(0.1f, () => done(null));

    public void LoadAndShowFormIfRequired(Action<AdError?> dismissed)
    {
        // Goes through the runner even with no wait asked for, so dismissed is not called inside
        // this method.
        if (CanRequestAds) HouseRunner.After(0, () => dismissed(null));
        else ShowForm(dismissed);
    }

    /// <summary>Shows the dialog on the menu once no other dialog is up, so it never hides one or is hidden by one.</summary>
    public void ShowForm(Action<AdError?> dismissed)
    {
        // Polls by calling itself: each round waits 0.25 s and looks again, and dismissed is held
        // back until the form is answered or can't be shown.
        HouseRunner.After(0.25f, () =>
        {
            // Ends the polling with an error, since waiting on can't be relied on to bring a
            // screen.
            if (!Runtime.HasCurrent || Runtime.Current.ActiveScene == null) { dismissed(new AdError("No screen to show the form on.")); return; }
            // The question is asked on the menu, where a first launch starts, not over a game under way.
            // A notice (the daily gift) is let finish rather than covered.
            if (World.FindWithTag(HouseDialog.ModalTag).Count > 0 || World.FindWithTag("Toast").Count > 0
                || Runtime.Current.ActiveScene.Name != SceneManagerTavro.MainScene)
            {
                ShowForm(dismissed);
                return;
            }
            if (OpenDialog(dismissed) == null) dismissed(new AdError("The form could not be shown."));
        });
    }

    static HouseDialog? OpenDialog(Action<AdError?> dismissed)
    {
        var (root, card) = HouseDialog.Build(DialogName, 1090);
        float w = card.Width;
        Ui.TagText(card, "Title", 40, 50, w - 80, 120, "consent_title", 70, Ui.Gold, bold: true);
        Ui.TagText(card, "Text", 60, 180, w - 120, 270, "consent_text", 46, Ui.TextLight);
        Ui.TagText(card, "Note", 60, 460, w - 120, 110, "consent_change_later", 34, Ui.Accent);
        var yes = Ui.TagButton(card, "ButtonYes", 60, 600, w - 120, 140, "consent_accept", Ui.AnswerRight, Color.White, 54);
        var no = Ui.TagButton(card, "ButtonNo", 60, 770, w - 120, 140, "consent_decline", Ui.PanelLight, Ui.TextLight, 54);
        var later = Ui.TagButton(card, "ButtonLater", (w - 400) / 2, 940, 400, 100, "later", Color.Clear, Ui.TextLight.WithAlpha(0.75f), 40);
        later.Element.Get<Image>()!.Shadow = false;
        bool answered = false;
        // Shared by the buttons and Escape. The flag lets the first answer through alone, so
        // dismissed is called once.
        void Done(int answer)
        {
            if (answered) return;
            answered = true;
            // Closing unanswered writes nothing: a player who chose 1 earlier and now presses
            // later keeps 1.
            if (answer != NotAsked) Prefs.SetInt(ConsentKey, answer);
            PlatformLog.Info("Consent form: " + (answer switch { Personalised => "personalised ads", NotPersonalised => "non-personalised ads", _ => "closed unanswered" }));
            // Runs before the callers close the dialog, so the modal element is still up while
            // dismissed does its work.
            dismissed(null);
        }
        var d = HouseDialog.Show(root, dlg =>
        {
            dlg.buttons.Add(yes);
            dlg.buttons.Add(no);
            dlg.shortcuts.Add((Key.Y, yes));
            dlg.shortcuts.Add((Key.N, no));
            // An index into buttons, where 0 is yes and 1 is no: the ring starts on no unless
            // personalised ads were chosen before. The later button isn't in the list, so the ring
            // can't reach it; Escape does the same job.
            dlg.focus = Answer == Personalised ? 0 : 1;
            dlg.onCancel = () => { Done(NotAsked); dlg.Close(); };
        });
        if (d == null) return null;
        // Added after Show because the handlers close d, which exists only once the dialog is in
        // the scene.
        yes.AddClick(() => { Done(Personalised); d.Close(); });
        later.AddClick(() => { Done(NotAsked); d.Close(); });
        no.AddClick(() => { Done(NotPersonalised); d.Close(); });
        return d;
    }
}
