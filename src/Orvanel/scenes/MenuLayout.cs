/*
 * Builds the menu that the screens share, with its language and about dialogs, and holds the small
 * behaviours that run it. Build creates the dialogs, then the drop-down, and hands all three to
 * OverlayKeys. On each frame OverlayKeys routes keys to whichever is open and holds the quiz
 * countdown meanwhile. Keys are shared out by consuming them, so a handler that runs later no
 * longer sees what an overlay has used. Decorate is a separate step that adds effects to elements
 * it finds by name, and so must follow the screen's own layout.
 */
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The menu button with its drop-down, the language and about dialogs and the shared dialog colours, added to
/// a screen's root. Call it before the screen's back handler is added, so that Escape closes these first.
/// </summary>
public static class MenuLayout
{
    public const float PanelX = 40, PanelW = 640, PanelH = 800;

    /// <summary>Adds the menu and its dialogs to <paramref name="root"/>; <paramref name="languageButton"/> also puts the flag button in the top bar.</summary>
    public static ButtonDropdown Build(Element root, bool languageButton = false)
    {
        // Added only if root has none yet, so a screen that brought its own keeps it.
        if (!root.Has<DialogDefaultColors>()) root.Add<DialogDefaultColors>();

        var language = BuildLanguageDialog(root, languageButton);
        var about = BuildAboutDialog(root);
        // Built after the dialogs, as its language entry shows their flag, then moved under the dialogs it opens.
        var menu = BuildDropdown(root, language);
        // Takes the place of the language dialog's holder among root's children, which pushes that
        // dialog and the about dialog one step on. With language at 7, about at 8 and the menu at
        // 9, the result is menu 7, language 8, about 9.
        menu.Element.SetSiblingIndex(language.Element.Parent!.Children.ToList().IndexOf(language.Element));

        root.Add<OverlayKeys>(k =>
        {
            k.menu = menu;
            k.language = language;
            k.about = about;
            // Null on screens without a PanelQuiz, and OverlayKeys then leaves the countdown
            // alone.
            k.quizTimer = root.Find("PanelQuiz")?.Get<CanvasGame>()?.timer;
        });
        return menu;
    }

    static ButtonDropdown BuildDropdown(Element root, DialogChangeLanguage language)
    {
        var holder = root.AddChild("Menu", 0, 0, Ui.W, 0);

        var shade = holder.AddChild("MenuShade", 0, 0, Ui.W, Ui.H);
        // With this tag an open menu counts as a modal for code that searches by tag, such as the
        // Enter key of the main menu.
        shade.Tag = GameServicesScreens.ModalTag;
        shade.Add<Image>(i => i.Tint = new Color(0, 0, 0, 0.35f));
        // All four state colours are the same, so the shade does not change its look when it is
        // hovered or pressed.
        shade.Add<Button>(b => b.Colors = new ButtonColors(Color.White, Color.White, Color.White, Color.White));
        shade.SetActive(false);

        // The top is at -55 - 800 = -855, so the lower edge is at -55 and the whole panel rests
        // above the screen until the drop-down moves it.
        var panel = Ui.Box(holder, "VerticalLayout", PanelX, -55 - PanelH, PanelW, PanelH, Ui.PanelColor, 40, shadow: true);
        var look = panel.Get<Image>()!;
        look.OutlineWidth = 4;
        look.OutlineColor = Ui.Gold;
        look.BlocksPointer = true;

        // The header beside the menu button: the speech switch.
        var speech = Ui.Button(panel, "ButtonSpeech", 140, 125, PanelW - 160, 110, "", Ui.PanelLight, Ui.TextLight, 40, 55);
        var speechText = speech.Element.Child("Text")!;
        speechText.X = 124;
        speechText.Width = speech.Element.Width - 140;
        speechText.Get<Label>()!.Align = TextAlign.Start;
        var speechIcon = speech.Element.AddChild("Icon", 22, 15, 80, 80);
        speechIcon.Add<Image>(i => i.Picture = "speech_on");
        speech.Element.Add<SpeechSwitch>(s => s.icon = speechIcon.Get<Image>());

        (string name, string tag, string icon)[] entries =
        [
            ("ButtonShare", "share", "menu_share"), ("ButtonRate", "rate_now", "menu_rate"), ("ButtonSendMail", "send_bug", "menu_bug"),
            ("ButtonMyAPPs", "my_apps", "menu_apps"), ("ButtonAbout", "about", "menu_about"), ("ButtonLanguage", "choose_language", ""),
        ];
        const float top = 262, rowH = 78, gap = 9;
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, tag, icon) = entries[i];
            // Rows start at 262 and repeat every 87. The sixth begins at 697 and ends at 775,
            // which leaves 25 below it in a panel 800 high. Another entry needs a larger PanelH.
            var b = Ui.TagButton(panel, name, 20, top + i * (rowH + gap), PanelW - 40, rowH, tag, Ui.PanelLight, Ui.TextLight, 38);
            var text = b.Element.Child("Text")!;
            text.X = 110;
            text.Width = b.Element.Width - 130;
            text.Get<Label>()!.Align = TextAlign.Start;
            b.Element.Get<Image>()!.CornerRadius = 26;
            b.Element.Get<Image>()!.Shadow = false;
            // An empty icon name marks the language entry. It gets a flag instead, whose picture
            // is not set here: the image is registered in language.flagIcons, which is why the
            // language dialog has to exist before this method runs.
            if (icon.Length > 0)
                b.Element.AddChild("Icon", 30, 12, 54, 54).Add<Image>(img => img.Picture = icon);
            else
            {
                var flag = b.Element.AddChild("Flag", 22, 14, 75, 50);
                var flagImage = flag.Add<Image>(img => { img.CornerRadius = 6; img.PreserveAspect = true; });
                language.flagIcons.Add(flagImage);
            }
        }
        panel.SetActive(false);

        // Ends at 160 across the screen. The speech switch starts at 140 inside the panel, which
        // is 180 on the screen, so the two stand side by side when the panel is down.
        var buttonBack = Ui.Box(holder, "ButtonMenu", 50, 50, 110, 110, Ui.PanelLight, 55);
        buttonBack.Get<Image>()!.OutlineWidth = 3;
        buttonBack.Get<Image>()!.OutlineColor = Ui.Gold.WithAlpha(0.7f);
        var menuButton = buttonBack.Add<Button>();
        var menuIcon = buttonBack.AddChild("Icon", 25, 25, 60, 60).Add<Image>(i => i.Picture = "menu");

        var dropdown = holder.Add<ButtonDropdown>(d =>
        {
            d.panelDropdown = panel;
            d.isMoviment = true;
            d.shade = shade;
        });
        menuButton.AddClick(dropdown.MovePanel);
        holder.Add<MenuButtonIcon>(m => { m.menu = dropdown; m.icon = menuIcon; });
        return dropdown;
    }

    /// <summary>
    /// Returns the component on an outer holder that stays active, while opening and closing switch
    /// only the inner Dialog element. The component is therefore not disabled along with the dialog
    /// it controls.
    /// </summary>
    static DialogChangeLanguage BuildLanguageDialog(Element root, bool languageButton)
    {
        Button? flagButton = null;
        Label? name = null;
        // Without the language button, flagButton and name stay null and are handed to
        // DialogChangeLanguage like that, so it has to accept null for both.
        if (languageButton)
        {
            var pill = Ui.Box(root, "ButtonLanguage", 310, 50, 400, 110, Ui.PanelLight, 55);
            flagButton = pill.Add<Button>();
            var flag = pill.AddChild("Flag", 22, 17, 114, 76);
            flag.Add<Image>(i => { i.CornerRadius = 8; i.PreserveAspect = true; });
            name = Ui.Text(pill, "TextIdioma", 146, 0, 236, 110, "", 42, Ui.TextLight, bold: true, align: TextAlign.Start);
            name.Wrap = false;
        }

        var holder = root.AddChild("DialogChangeLanguage", 0, 0, 0, 0);
        var dialog = holder.AddChild("Dialog", 0, 0, Ui.W, Ui.H);
        DialogChangeLanguage.MarkOwnKeys(dialog);
        dialog.Add<Image>(i => { i.Tint = Ui.Shade; i.BlocksPointer = true; });
        const float cardH = 1560;
        var card = dialog.AddChild("ImageBackground", 60, (Ui.H - cardH) / 2, Ui.W - 120, cardH);
        card.Tag = GameServicesScreens.ModalTag;
        card.Add<Image>(i => { i.Tint = Ui.PanelColor; i.CornerRadius = 48; i.Shadow = true; i.OutlineWidth = 4; i.OutlineColor = Ui.Gold; });
        Ui.TagText(card, "Title", 40, 40, card.Width - 80, 110, "language_title", 60, Ui.Gold, bold: true);

        const float cellW = 420, cellH = 150, spacing = 24;
        // Two columns of 420 with a gap of 24 make 864, centred in the card. Seven rows make 7 *
        // 150 + 6 * 24 = 1194, so the grid ends at 1374, just above the close button at 1390.
        // There is room for 14 languages, and more would need a new layout.
        var grid = card.AddChild("GridLanguages", (card.Width - (2 * cellW + spacing)) / 2, 180, 2 * cellW + spacing, 7 * cellH + 6 * spacing);
        grid.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Columns = 2; g.CellSize = new Vector2(cellW, cellH); g.Spacing = spacing; });
        var flags = new List<string>();
        foreach (var (code, display) in DialogChangeLanguage.Entries)
        {
            var b = grid.AddChild("Button_" + code, 0, 0, cellW, cellH);
            b.Add<Image>(i => { i.Tint = Color.White; i.CornerRadius = 30; i.Shadow = true; });
            b.Add<Button>();
            b.AddChild("Flag", 22, 30, 135, 90).Add<Image>(i => { i.Picture = FlagPicture(code); i.CornerRadius = 8; i.PreserveAspect = true; });
            var label = Ui.Text(b, "Text", 170, 0, cellW - 185, cellH, display, 44, Ui.TextDark, bold: true, align: TextAlign.Start);
            label.Wrap = false;
            label.MinFontSize = 26;
            // Added in the order of Entries, so a position in this list matches the grid button at
            // the same position.
            flags.Add(FlagPicture(code));
        }
        var close = Ui.TagButton(card, "ButtonClose", 230, cardH - 170, card.Width - 460, 120, "close", fontSize: 48);
        close.AddClick(() => dialog.SetActive(false));
        DialogDefault.Apply(dialog);
        dialog.SetActive(false);

        return holder.Add<DialogChangeLanguage>(d =>
        {
            d.gridLayout = grid;
            d.ButtonLanguage = flagButton;
            d.textIdioma = name;
            d.banderas = flags;
            d.colorActualLanguage = Ui.Gold;
        });
    }

    /// <summary>
    /// The one place that forms flag picture names: the code "en" gives "flag_en". A new language
    /// needs a picture named this way.
    /// </summary>
    public static string FlagPicture(string code) => "flag_" + code;

    /// <summary>
    /// Unlike the language dialog, the component sits on the very element that is hidden, so it is
    /// inactive while the dialog is closed.
    /// </summary>
    static DialogAbout BuildAboutDialog(Element root)
    {
        var holder = root.AddChild("DialogAbout", 0, 0, 0, 0);
        var body = holder.AddChild("Body", 0, 0, Ui.W, Ui.H);
        body.Tag = GameServicesScreens.ModalTag;
        body.Add<Image>(i => { i.Tint = Ui.Shade; i.BlocksPointer = true; });
        const float cardH = 1180;
        var card = body.AddChild("ImageBackground", 90, (Ui.H - cardH) / 2, Ui.W - 180, cardH);
        card.Add<Image>(i => { i.Tint = Ui.PanelColor; i.CornerRadius = 48; i.Shadow = true; i.OutlineWidth = 4; i.OutlineColor = Ui.Gold; });
        float w = card.Width;
        var logo = card.AddChild("ImageAppLogo", (w - 280) / 2, 60, 280, 280);
        logo.Add<Image>(i => i.Picture = DialogAbout.LogoPicture);
        Sparkles(card, "LogoSparkles", (w - 420) / 2, 20, 420, 360, 4, 90);
        Ui.Text(card, "TextAppName", 40, 360, w - 80, 120, "", 96, Ui.Gold, bold: true);
        Ui.TagText(card, "Caption", 40, 490, w - 80, 60, "version", 36, Ui.TextLight);
        Ui.Text(card, "TextVersion", 40, 545, w - 80, 70, "", 48, Ui.TextLight, bold: true);
        Ui.Text(card, "TextDeveloped", 40, 625, w - 80, 70, "", 44, Ui.TextLight);
        var text = Ui.TagText(card, "Text", 60, 715, w - 120, 240, "about_text", 36, Ui.TextLight);
        text.MinFontSize = 24;
        Ui.Button(card, "ButtonOK", 230, cardH - 190, w - 460, 130, "OK", fontSize: 52);
        var about = body.Add<DialogAbout>();
        DialogDefault.Apply(body);
        body.SetActive(false);
        return about;
    }

    /// <summary>A rectangle of sparkles under <paramref name="parent"/>.</summary>
    public static Element Sparkles(Element parent, string name, float x, float y, float w, float h, int count, float size)
    {
        var area = parent.AddChild(name, x, y, w, h);
        area.Add<FlashArea>(f =>
        {
            f.nObjects = count;
            f.sizeImage = size;
            f.images = ["sparkle", "sparkle_round"];
            f.scaleMaxRandomMin = 0.5f;
            f.scaleMaxRandomMax = 1.1f;
            f.waitRandomMax = 1.2f;
        });
        return area;
    }

    /// <summary>The glide-ins and sparkles of the screens that have them, found by their names.</summary>
    public static void Decorate(Element root)
    {
        // Each block below applies only if its elements are found, so one method serves all
        // screens: Logo is on the main menu, Title with Card on the finish screen. Renaming one of
        // them drops the effect silently.
        if (root.Child("Logo") is { } logo)
        {
            Sparkles(logo, "LogoSparkles", (logo.Width - 560) / 2, -40, 560, 300, 5, 110);
            if (logo.Child("Star") is { } star)
            {
                var anim = star.Add<Animations>();
                anim.Define("spin", 0.8f, (e, t) =>
                {
                    // The star swells to 1.35 at t = 0.5 while the cosine takes its width through
                    // one full turn, mirrored halfway round. At t = 1 the sine is 0 and the cosine
                    // 1, so it ends at its normal scale.
                    float k = 1 + 0.35f * MathF.Sin(MathF.PI * t);
                    e.Scale = new Vector2(k * MathF.Cos(MathF.PI * 2 * Ease.OutCubic(t)), k);
                });
                // Keeps the star out of keyboard focus, as it is only a decoration to be
                // double-clicked.
                star.Add<Button>().Focusable = false;
                star.Add<DoubleClick>().onDoubleClick += () => anim.Play("spin");
            }
        }
        if (root.Child("Title") is { } title && root.Child("Card") is { } card)
        {
            // The sparkles are first added at the end of root, then moved to the title's position,
            // which puts them just before it and so beneath its text.
            Sparkles(root, "TitleSparkles", 140, 180, Ui.W - 280, 260, 6, 100).SetSiblingIndex(root.Children.ToList().IndexOf(title));
            card.Add<Appear>(a => { a.distance = new System.Numerics.Vector3(0, 240, 0); a.delay = 0.1f; });
        }
        if (root.Find("PanelBoard/Board/Centre") is { } centre && centre.Child("ImagePremi") is { } prize)
        {
            var area = Sparkles(centre, "WinSparkles", 20, 20, centre.Width - 40, centre.Height - 40, 7, 120);
            // Starts hidden. WinSparkles, added to the centre rather than to this area, switches
            // it on, so it keeps running while the area is off.
            area.SetActive(false);
            centre.Add<WinSparkles>(s => { s.prize = prize; s.sparkles = area; });
        }
    }
}

/// <summary>Keys of the menu and its dialogs, seen before the screen's own: the open one takes them.</summary>
public sealed class OverlayKeys : Behaviour
{
    public ButtonDropdown? menu;
    public DialogChangeLanguage? language;
    public DialogAbout? about;
    /// <summary>The question's countdown, held while the menu or one of its dialogs is up.</summary>
    public Timer? quizTimer;
    /// <summary>
    /// True only if this class set the pause. It keeps HoldTimer from lifting a pause that
    /// something else has set.
    /// </summary>
    bool holdingTimer;

    /// <summary>
    /// A missing overlay counts as closed.
    /// </summary>
    public bool AnyOpen => (language?.IsOpen ?? false) || (about?.IsOpen ?? false) || (menu?.IsShown ?? false);

    // Keys the screens beneath would act on.
    static readonly Key[] GameKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.H, Key.N, Key.R, Key.Space, Key.L, Key.M, Key.Y];

    protected override void OnFrame()
    {
        // Keys come before the timer, so an overlay opened or closed by a key in this frame holds
        // or releases the countdown in the same frame.
        HandleKeys();
        HoldTimer();
    }

    /// <summary>
    /// Checks the language dialog first, then the about dialog, then the menu. The first one open
    /// takes the keys and ends the method, and only with all of them closed do M and L open
    /// something.
    /// </summary>
    void HandleKeys()
    {
        var input = World.Input;
        if (language is { IsOpen: true })
        {
            // The dialog reads its keys before ConsumeAll takes them from everyone else. The other
            // way round it would see none.
            language.HandleKeys(input);
            ConsumeAll(input);
            return;
        }
        if (about is { IsOpen: true })
        {
            if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Escape) || input.KeyDown(Key.Space)) about.close();
            ConsumeAll(input);
            return;
        }
        if (menu is { IsShown: true })
        {
            if (input.KeyDown(Key.Escape) || input.KeyDown(Key.M)) menu.closeMenu();
            else if (input.KeyDown(Key.L)) { menu.closeMenu(); language?.showDialogFromKeyboard(); }
            // Consumed whether or not it was pressed, so that the back handler, which comes later,
            // does not also leave the screen.
            input.Consume(Key.Escape);
            // Enter too: under the menu it would press the board's Next. The keyboard focus took it already if it was on an entry.
            input.Consume(Key.Enter);
            foreach (var k in GameKeys) input.Consume(k);
            return;
        }
        bool m = input.KeyDown(Key.M), l = input.KeyDown(Key.L);
        // Returns without consuming, so a dialog of the screen itself can still use M or L. The
        // search for modals is made only when one of the two keys is down.
        if (!(m || l) || OtherModalOpen()) return;
        // If both keys are down, M wins. L is then left unconsumed.
        if (m && menu != null) { input.Consume(Key.M); menu.MovePanel(); }
        else if (l && language != null) { input.Consume(Key.L); language.showDialogFromKeyboard(); }
    }

    void HoldTimer()
    {
        if (quizTimer == null) return;
        // A timer that is not active, as when its panel is hidden, is not held.
        if (AnyOpen && quizTimer.IsActiveAndEnabled)
        {
            // Leaves a timer alone that is finished or already paused. This also covers the later
            // frames of our own hold, where holdingTimer is already true.
            if (quizTimer.isPauseTime || quizTimer.isTimeFinish) return;
            quizTimer.isPauseTime = true;
            holdingTimer = true;
        }
        else if (holdingTimer)
        {
            // The hold ends here in any case, but the pause is lifted only on a timer that is
            // still active.
            holdingTimer = false;
            if (quizTimer.IsActiveAndEnabled) quizTimer.isPauseTime = false;
        }
    }

    // A dialog of the screen itself (a help's confirm, a services screen) keeps the keys to itself.
    static bool OtherModalOpen()
    {
        // Tagged dialogs are built in advance and hidden, so finding one is not enough: it must be
        // active together with its parents.
        foreach (var e in World.FindWithTag(GameServicesScreens.ModalTag))
            if (e.ActiveInHierarchy) return true;
        return false;
    }

    static void ConsumeAll(InputState input)
    {
        // Walks the key values after None and before Count, so a new key has to be placed between
        // those two to be covered. F12 is left for other handlers.
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (k != Key.F12) input.Consume(k);
    }
}

/// <summary>The menu button shows a cross while the menu is down.</summary>
public sealed class MenuButtonIcon : Behaviour
{
    public ButtonDropdown? menu;
    public Image? icon;

    protected override void OnFrame()
    {
        // Read from the menu on each frame, so the icon is right however the menu was opened or
        // closed.
        if (icon != null && menu != null) icon.Picture = menu.IsShown ? "menu_close" : "menu";
    }
}

/// <summary>The speech switch of the menu: it stores the player's choice and says so when speech comes on.</summary>
public sealed class SpeechSwitch : Behaviour
{
    public Image? icon;

    /// <summary>
    /// Needs a Button on the same element. Without one the switch still shows the state but cannot
    /// be pressed.
    /// </summary>
    protected override void OnCreated() => Element.Get<Button>()?.AddClick(Toggle);

    /// <summary>
    /// Refreshes whenever the element is enabled, so a change made elsewhere shows the next time
    /// the menu panel appears.
    /// </summary>
    protected override void OnEnabled() => Show();

    void Toggle()
    {
        var tts = TextToSpeechTavro.instance;
        bool on = !tts.isSound();
        // Saved before Show, which asks TextToSpeechTavro for the state again instead of using the
        // local value.
        tts.saveSound(on);
        Show();
        if (on)
        {
            // Without an available speech engine the player gets a notice, but the choice stays
            // saved as on.
            if (!Orvanel.PlatformServices.SpeechBridge.Engine.IsAvailable) Util.showToast(this, Idioma.getText("speech_unavailable"), 2f);
            tts.readTraduccion("speech_on");
        }
        else tts.stop();
    }

    public void Show()
    {
        bool on = TextToSpeechTavro.IsSpeechOn;
        if (icon != null) icon.Picture = on ? "speech_on" : "speech_off";
        // Reuses the TextScript if there is one, so repeated calls do not pile up components.
        var text = Element.Get<TextScript>() ?? Element.Add<TextScript>();
        text.setTagName(on ? "speech_on" : "speech_off");
    }
}

/// <summary>Sparkles over the board's centre while it shows a prize that was won.</summary>
public sealed class WinSparkles : Behaviour
{
    public Element? prize;
    public Element? sparkles;

    protected override void OnFrame()
    {
        if (prize == null || sparkles == null) return;
        // Won means that the prize is visible and has a picture other than "whammy". With no image
        // or no picture the pattern fails and the result is false.
        bool won = prize.ActiveInHierarchy && prize.Get<Image>()?.Picture is { } p && p != "whammy";
        // Switches only when the state changes, so the sparkles are not set active again on each
        // frame.
        if (sparkles.ActiveSelf != won) sparkles.SetActive(won);
    }
}
