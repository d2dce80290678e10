/*
 * Builds and runs one full-screen ad at a time. Show builds the card or the video, adds it to the
 * active scene and attaches this behaviour, which finds its parts by element name, stops the game
 * time and disables the back buttons. Each frame OnFrame swallows the keys and Refresh derives the
 * countdown, the close button and the reward from the unscaled time since the start. Close only
 * destroys the element; OnDestroyed puts time and back buttons back and then reports through
 * onClosed, so clean-up belongs there.
 */
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// A full-screen house ad over everything: the interstitial card (closable after a few seconds) or the rewarded
/// "video" (a countdown; the reward when it ends). While it is up the game behind it is paused and hears no keys,
/// as behind a phone's full-screen ad, and it follows the player into the next scene.
/// </summary>
public sealed class HouseFullScreen : Behaviour
{
    public const string InterstitialName = "HouseInterstitial", RewardedName = "HouseRewardedVideo";
    /// <summary>
    /// A video can be left from 5 s on but pays its reward only at 15 s; the card can be left from
    /// 3 s on.
    /// </summary>
    public const float InterstitialCloseSeconds = 3f, VideoSeconds = 15f, VideoCloseSeconds = 5f;

    public bool rewarded;
    public Action? onClicked, onReward;
    /// <summary>
    /// Called once the ad is gone; the argument tells whether the reward was earned.
    /// </summary>
    public Action<bool>? onClosed;

    float shownAt;
    bool rewardGiven, closed;
    float savedScale = 1f;
    Button? close;
    Label? countdown;
    Image? bar;
    Element? picture;
    /// <summary>
    /// The back buttons this ad disabled, kept so that OnDestroyed can enable them again.
    /// </summary>
    readonly List<Behaviour> resting = new();
    /// <summary>
    /// The keys taken from the game each frame. None and Count are left out, and F12 stays free for
    /// whoever listens to it.
    /// </summary>
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count or Key.F12)).ToArray();

    public static HouseFullScreen? Showing { get; private set; }
    public bool CloseShown => close != null && close.Element.ActiveSelf;
    /// <summary>
    /// Unscaled, because the ad itself sets the time scale to 0 and would otherwise never advance.
    /// </summary>
    public float Elapsed => GameTime.UnscaledTime - shownAt;

    /// <summary>Shows an ad; null when nothing can show it (no scene, or another full-screen ad is up).</summary>
    public static HouseFullScreen? Show(bool rewardedVideo, Action<HouseFullScreen> setup)
    {
        if (!Runtime.HasCurrent || Runtime.Current.HasQuit || Runtime.Current.ActiveScene == null) return null;
        // The second test keeps a destroyed ad that is still in Showing from blocking the next
        // one.
        if (Showing != null && !Showing.IsDestroyed) return null;
        var root = rewardedVideo ? BuildVideo() : BuildCard();
        Runtime.Current.ActiveScene.Add(root);
        return root.Add<HouseFullScreen>(h => { h.rewarded = rewardedVideo; setup(h); });
    }

    protected override void OnCreated()
    {
        Showing = this;
        shownAt = GameTime.UnscaledTime;
        // Saved before the pause on the next line, or the value to restore would be lost.
        savedScale = GameTime.TimeScale;
        GameTime.TimeScale = 0;
        // These names must match those given in BuildCard and BuildVideo; a part that isn't found
        // is skipped without an error.
        close = Element.FindDeep("ButtonClose")?.Get<Button>();
        close?.AddClick(Close);
        close?.Element.SetActive(false);
        countdown = Element.FindDeep("TextCountdown")?.Get<Label>();
        bar = Element.FindDeep("Fill")?.Get<Image>();
        picture = Element.FindDeep("Picture");
        // A press on the ad's body reports a click and leaves the ad open.
        Element.FindDeep("Body")?.Get<Button>()?.AddClick(() => onClicked?.Invoke());
        foreach (var b in World.All<BackButton>().ToList())
        {
            b.IsEnabled = false;
            resting.Add(b);
        }
        Refresh();
    }

    protected override void OnFrame()
    {
        var rt = Runtime.Current;
        // Carried over a scene change: back on top of the new scene.
        if (Element.Scene == rt.Persistent && rt.ActiveScene != null) rt.ActiveScene.Add(Element);
        // A screen that wakes under the ad (a new scene's menu) may set the time going again.
        GameTime.TimeScale = 0;
        var input = World.Input;
        // Both are read before the loop consumes the keys, after which they would no longer be
        // seen here.
        bool escape = input.KeyDown(Key.Escape), enter = input.KeyDown(Key.Enter);
        foreach (var k in AllKeys) input.Consume(k);
        Refresh();
        // Escape closes as soon as the button is up, even if that forfeits the reward. Enter
        // closes a card, but a video only after the reward, so it can't skip one by accident.
        if (CloseShown && (escape || (enter && (!rewarded || rewardGiven)))) Close();
    }

    void Refresh()
    {
        float t = Elapsed;
        // The picture breathes, so the card reads as something playing.
        if (picture != null) picture.Scale = new System.Numerics.Vector2(1 + 0.05f * MathF.Sin(t * 3));
        if (rewarded)
        {
            // At t = 4.2 there are 10.8 s left and the countdown reads 11; at t = 15 it reaches 0
            // and the reward is given.
            float left = Math.Max(0, VideoSeconds - t);
            // The flag makes the reward fire once, though the time left stays 0 in every later
            // frame.
            if (!rewardGiven && left <= 0)
            {
                rewardGiven = true;
                // Earned: closing is now the thing to do.
                if (close?.Element.Get<Image>() is { } look) look.Tint = Ui.Gold;
                if (close?.Element.Find("Text")?.Get<Label>() is { } text) text.Color = Ui.TextDark;
                onReward?.Invoke();
            }
            ShowCountdown(rewardGiven ? -1 : (int)MathF.Ceiling(left), "video_countdown", "video_reward_earned");
            if (bar != null) bar.FillAmount = Math.Clamp(t / VideoSeconds, 0, 1);
            if (close != null && !close.Element.ActiveSelf && t >= VideoCloseSeconds) close.Element.SetActive(true);
            // The label goes from skip to close with the reward; the tag is set only when it
            // differs, not each frame.
            var want = rewardGiven ? "close" : "video_skip";
            var tag = close?.Element.Get<TextScript>();
            if (tag != null && tag.tagName != want) tag.setTagName(want);
        }
        else
        {
            // At t = 1.4 the 1.6 s left read as 2. At 3 s the button appears and the text empties
            // in the same call, which matters because the two overlap on the card.
            float left = Math.Max(0, InterstitialCloseSeconds - t);
            if (close != null && !close.Element.ActiveSelf && left <= 0) close.Element.SetActive(true);
            ShowCountdown(left > 0 ? (int)MathF.Ceiling(left) : -1, "ad_close_in", null);
        }
    }

    /// <summary>
    /// A value no countdown takes, so the first call always writes the text.
    /// </summary>
    int shownSeconds = int.MinValue;

    // The text is rebuilt only when the whole seconds change; -1 shows the closing text.
    void ShowCountdown(int seconds, string tag, string? doneTag)
    {
        if (countdown == null || seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Text = seconds >= 0
            ? Idioma.getText(tag).Replace("{n}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : doneTag == null ? "" : Idioma.getText(doneTag);
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        Element.Destroy();
    }

    protected override void OnDestroyed()
    {
        // Cleared before onClosed runs, so a listener may show the next ad from there.
        if (Showing == this) Showing = null;
        // A scale that is no longer 0 was set by someone else and is left alone. A saved 0 comes
        // back as 1, so the game isn't left standing.
        if (Runtime.HasCurrent && GameTime.TimeScale == 0) GameTime.TimeScale = savedScale == 0 ? 1 : savedScale;
        foreach (var b in resting)
            if (!b.IsDestroyed) b.IsEnabled = true;
        resting.Clear();
        onClosed?.Invoke(rewardGiven);
    }

    /// <summary>Our own promotions: what the game offers, one at random.</summary>
    static readonly (string title, string text, string picture)[] Promotions =
    [
        ("promo_board_title", "promo_board_text", "star"),
        ("promo_daily_title", "promo_daily_text", "coin"),
        ("promo_languages_title", "promo_languages_text", "star"),
        ("promo_leaderboard_title", "promo_leaderboard_text", "star"),
    ];

    /// <summary>
    /// Takes any index, negative ones too: -1 % 4 is -1, plus 4 is 3, the last entry. BannerPlace
    /// can therefore count up without a limit.
    /// </summary>
    public static (string title, string text, string picture) Promotion(int index) => Promotions[(index % Promotions.Length + Promotions.Length) % Promotions.Length];

    static int promotionTurn = -1;

    static Element BuildCard()
    {
        // Steps 1 to 3 places on from the last card, so the same promotion never comes twice
        // running: after 1 the choices are 2, 3 and 0.
        var promo = Promotion(promotionTurn = (promotionTurn + 1 + Random.Shared.Next(Promotions.Length - 1)) % Promotions.Length);
        var root = Ui.Background(InterstitialName);
        // With this tag the ad counts as a dialog: a HouseDialog beneath it stops reading keys and
        // the consent form waits.
        root.Tag = HouseDialog.ModalTag;
        root.Survives = true;
        root.Get<Image>()!.BlocksPointer = true;
        AdBadge(root, 40, 50);
        var body = Ui.Box(root, "Body", 90, 300, Ui.W - 180, 1260, Ui.PanelColor, 56, shadow: true);
        body.Add<Button>();
        var look = body.Get<Image>()!;
        look.OutlineWidth = 5;
        look.OutlineColor = Ui.Gold;
        float w = body.Width;
        body.AddChild("Picture", (w - 360) / 2, 90, 360, 360).Add<Image>(i => i.Picture = promo.picture);
        Ui.Text(body, "Product", 40, 480, w - 80, 170, AppInfo.ProductName, 140, Ui.Gold, bold: true).Shadow = true;
        Ui.TagText(body, "Title", 50, 670, w - 100, 150, promo.title, 72, Ui.TextLight, bold: true);
        Ui.TagText(body, "Text", 70, 840, w - 140, 260, promo.text, 48, Ui.TextLight.WithAlpha(0.85f));
        Ui.TagText(body, "Tagline", 50, 1120, w - 100, 90, "tagline", 40, Ui.Accent);
        Ui.Text(root, "TextCountdown", 90, 1620, Ui.W - 180, 90, "", 44, Ui.TextLight.WithAlpha(0.8f));
        Ui.TagButton(root, "ButtonClose", 290, 1600, 500, 150, "close", fontSize: 60);
        return root;
    }

    static Element BuildVideo()
    {
        // Drawn independently of promotionTurn, so a video may repeat the promotion before it.
        var promo = Promotion(Random.Shared.Next(Promotions.Length));
        var root = new Element(RewardedName, 0, 0, Ui.W, Ui.H) { Tag = HouseDialog.ModalTag, Survives = true };
        root.Add<Image>(i => { i.Tint = Color.FromBytes(0x05, 0x03, 0x12); i.BlocksPointer = true; });
        AdBadge(root, 40, 50);
        // Kept above the toast's place, where the reward is announced.
        var screen = root.AddChild("Body", 0, 260, Ui.W, 1000);
        screen.Add<Image>(i => { i.Tint = Ui.BackgroundTop; i.GradientTo = Ui.BackgroundBottom; });
        screen.Add<Button>();
        screen.AddChild("Picture", (Ui.W - 300) / 2, 80, 300, 300).Add<Image>(i => i.Picture = "video");
        Ui.Text(screen, "Product", 0, 400, Ui.W, 160, AppInfo.ProductName, 130, Ui.Gold, bold: true).Shadow = true;
        Ui.TagText(screen, "Title", 60, 580, Ui.W - 120, 140, promo.title, 68, Ui.TextLight, bold: true);
        Ui.TagText(screen, "Text", 90, 730, Ui.W - 180, 220, promo.text, 46, Ui.TextLight.WithAlpha(0.85f));
        var track = Ui.Box(root, "Bar", 90, 1300, Ui.W - 180, 24, Color.White.WithAlpha(0.2f), 12);
        // Filled from the left by Refresh through FillAmount, from 0 to 1 over the video's length.
        Ui.Box(track, "Fill", 0, 0, Ui.W - 180, 24, Ui.Gold, 12).Get<Image>()!.Fill = FillKind.Horizontal;
        Ui.Text(root, "TextCountdown", 90, 1340, Ui.W - 180, 100, "", 52, Ui.TextLight, bold: true);
        Ui.TagButton(root, "ButtonClose", 240, 1450, 600, 130, "video_skip", Ui.PanelLight, Ui.TextLight, 50);
        return root;
    }

    static void AdBadge(Element root, float x, float y)
    {
        HouseDialog.MarkOwnKeys(root);
        var badge = Ui.Box(root, "AdBadge", x, y, 150, 80, Ui.Gold, 20);
        Ui.TagText(badge, "Text", 0, 0, 150, 80, "ad_label", 44, Ui.TextDark, bold: true, upper: true);
    }
}
