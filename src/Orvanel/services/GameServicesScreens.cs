/*
 * Builds the sign-in, leaderboard and achievements dialogs as templates and runs them over the
 * current scene. Opening one copies its template and adds the matching ServicesScreen subclass,
 * whose Add callback hands over the services, board or answer. The subclasses find their elements
 * by name, so a rename in a builder must be repeated in the screen that looks it up. The base
 * class counts open screens in static fields, switches the scene's back buttons off for the first
 * and on again after the last. Sign-in reports through a callback, while the other two only read
 * from the services.
 */
using System.Globalization;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// The in-game screens of the local game services: the sign-in dialog, the leaderboard and the achievements.
/// Each is a template copied over the current scene, tagged "Modal".
/// </summary>
public static class GameServicesScreens
{
    public const string ModalTag = "Modal";
    public const string SignInTemplate = "GameServicesSignIn";
    public const string LeaderboardTemplate = "GameServicesLeaderboard";
    public const string AchievementsTemplate = "GameServicesAchievements";
    /// <summary>
    /// Used for the template's rows and for the number of scores requested, so the two agree. Ten
    /// rows of 100 from y = 300 end at 1300; the Close button starts at 1420.
    /// </summary>
    public const int LeaderboardRows = 10;
    /// <summary>
    /// The builder and the paging both depend on it. Ten rows of 118 from y = 230 end at 1410, just
    /// above the page buttons at 1430, so a larger value needs a new layout.
    /// </summary>
    public const int AchievementRowsPerPage = 10;

    /// <summary>Asks for a player name; <paramref name="answer"/> gets the name, or null when cancelled. False when no scene can show it.</summary>
    public static bool OpenSignIn(Action<string?> answer)
    {
        // When this gives null the answer callback is not called at all; the caller has only the
        // false result to go by.
        var root = Instantiate(SignInTemplate);
        if (root == null) return false;
        root.Add<SignInDialog>(d => d.answer = answer);
        return true;
    }

    public static void OpenLeaderboard(LocalGameServices services, GameServiceItem board)
    {
        // A request made while a services screen is up is dropped silently, so repeated clicks do
        // not stack copies.
        if (AnyOpen()) return;
        // The screen's OnCreated already reads both fields, so they are set in the Add callback
        // and not after Add returns.
        Instantiate(LeaderboardTemplate)?.Add<LeaderboardScreen>(s => { s.services = services; s.board = board; });
    }

    public static void OpenAchievements(LocalGameServices services)
    {
        if (AnyOpen()) return;
        Instantiate(AchievementsTemplate)?.Add<AchievementsScreen>(s => s.services = services);
    }

    /// <summary>
    /// The component is checked as well as the tag, so a modal of another kind does not keep these
    /// screens from opening.
    /// </summary>
    static bool AnyOpen() => World.FindWithTag(ModalTag).Any(e => e.Has<ServicesScreen>());

    static Element? Instantiate(string template)
    {
        // Without a running runtime and an active scene there is nothing to copy into; OpenSignIn
        // turns the null into false, the other two do nothing.
        if (!Runtime.HasCurrent || Runtime.Current.ActiveScene == null || Runtime.Current.HasQuit) return null;
        var rt = Runtime.Current;
        // Templates are registered on first use in each runtime. Register adds all three together,
        // so finding the sign-in one stands for the rest.
        if (!rt.Templates.Has(SignInTemplate)) Register(rt);
        return World.Instantiate(template);
    }

    public static void Register(Runtime rt)
    {
        rt.Templates.Register(SignInTemplate, BuildSignIn);
        rt.Templates.Register(LeaderboardTemplate, BuildLeaderboard);
        rt.Templates.Register(AchievementsTemplate, BuildAchievements);
    }

    /// <summary>A full-canvas shade that takes the pointer, with a centred card named "ImageBackground".</summary>
    static (Element root, Element card) Modal(string name, float cardHeight)
    {
        // The tag has to be on the root, since AnyOpen looks for the screen component on the
        // tagged element itself.
        var root = new Element(name, 0, 0, Ui.W, Ui.H) { Tag = ModalTag };
        root.Add<Image>(i => { i.Tint = Ui.Shade; i.BlocksPointer = true; });
        var card = root.AddChild("ImageBackground", 90, (Ui.H - cardHeight) / 2, Ui.W - 180, cardHeight);
        card.Add<Image>(i => { i.Tint = Ui.PanelColor; i.CornerRadius = 48; i.Shadow = true; i.OutlineWidth = 4; i.OutlineColor = Ui.Gold; });
        DialogDefault.Apply(root);
        return (root, card);
    }

    static Element BuildSignIn()
    {
        var (root, card) = Modal("SignInDialog", 680);
        float w = card.Width;
        Ui.TagText(card, "Title", 40, 40, w - 80, 110, "sign_in_title", 62, Ui.Gold, bold: true);
        Ui.TagText(card, "Prompt", 60, 170, w - 120, 70, "player_name", 42);
        var field = Ui.Box(card, "Field", 60, 250, w - 120, 130, Ui.PanelLight, 28);
        field.Get<Image>()!.OutlineWidth = 3;
        field.Get<Image>()!.OutlineColor = Ui.Gold.WithAlpha(0.8f);
        var text = Ui.Text(field, "Text", 32, 0, field.Width - 64, 130, "", 54, Ui.TextLight, align: TextAlign.Start);
        text.Wrap = false;
        // Why a blank name is refused; shown once one has been.
        var hint = Ui.TagText(card, "Hint", 60, 384, w - 120, 80, "name_required", 36, Ui.AnswerValidating, bold: true);
        hint.MinFontSize = 24;
        hint.Element.SetActive(false);
        Ui.TagButton(card, "ButtonOK", 60, 470, 360, 140, "OK", Ui.AnswerRight, Color.White, 52);
        // The card is 900 wide, so Cancel runs from 480 to 840 and OK from 60 to 420, with a gap
        // of 60 between them.
        Ui.TagButton(card, "ButtonCancel", w - 420, 470, 360, 140, "cancel", Ui.PanelLight, Ui.TextLight, 52);
        return root;
    }

    /// <summary>
    /// Shared by the header and the rows so that their columns line up. The x values count from the
    /// card's left edge, and the names are those LeaderboardScreen fills in.
    /// </summary>
    static readonly (string name, string tag, float x, float w, TextAlign align)[] LeaderboardColumns =
    [
        ("Rank", "rank", 20, 110, TextAlign.Center),
        ("Name", "player_name", 140, 320, TextAlign.Start),
        ("Score", "score", 470, 190, TextAlign.End),
        ("Date", "date", 680, 180, TextAlign.End),
    ];

    static Element BuildLeaderboard()
    {
        var (root, card) = Modal("LeaderboardScreen", 1600);
        float w = card.Width;
        Ui.TagText(card, "Title", 40, 40, w - 80, 110, "leaderboard_title", 66, Ui.Gold, bold: true);
        Ui.Text(card, "Player", 40, 150, w - 80, 60, "", 38, Ui.TextLight);
        var header = card.AddChild("Header", 0, 230, w, 60);
        foreach (var (name, tag, x, cw, align) in LeaderboardColumns)
            Ui.TagText(header, name, x, 0, cw, 60, tag, 32, Ui.Gold, bold: true, align: align);
        var rows = card.AddChild("Rows", 0, 300, w, LeaderboardRows * 100);
        for (int i = 0; i < LeaderboardRows; i++)
        {
            var row = Ui.Box(rows, "Row" + i, 20, i * 100, w - 40, 90, i % 2 == 0 ? Ui.PanelLight.WithAlpha(0.55f) : Ui.PanelLight.WithAlpha(0.25f), 24);
            foreach (var (name, _, x, cw, align) in LeaderboardColumns)
            {
                // The header starts at the card's edge but a row starts 20 further in, so 20 is
                // taken off: Name is at 140 in the header and at 120 in the row.
                var l = Ui.Text(row, name, x - 20, 0, cw, 90, "", name == "Date" ? 32 : 42, name == "Score" ? Ui.Gold : Ui.TextLight,
                    bold: name is "Rank" or "Score", align: align);
                l.Wrap = false;
            }
        }
        // Lies over the area of the rows; the screen shows either this text or the header and
        // rows.
        Ui.TagText(card, "NoScores", 60, 600, w - 120, 220, "no_scores", 46);
        Ui.TagButton(card, "ButtonClose", 250, 1420, w - 500, 130, "close", fontSize: 50);
        return root;
    }

    static Element BuildAchievements()
    {
        var (root, card) = Modal("AchievementsScreen", 1720);
        float w = card.Width;
        Ui.TagText(card, "Title", 40, 40, w - 80, 110, "achievements_title", 66, Ui.Gold, bold: true);
        Ui.Text(card, "Summary", 40, 150, w - 80, 60, "", 38, Ui.TextLight);
        var rows = card.AddChild("Rows", 0, 230, w, AchievementRowsPerPage * 118);
        for (int i = 0; i < AchievementRowsPerPage; i++)
        {
            var row = Ui.Box(rows, "Row" + i, 20, i * 118, w - 40, 108, Ui.PanelLight.WithAlpha(0.45f), 24);
            var badge = Ui.Box(row, "Badge", 18, 19, 70, 70, Color.White);
            badge.Get<Image>()!.Picture = "star";
            // The description has the whole width of the row, as the translated texts run long; progress is a line under it.
            var title = Ui.Text(row, "Title", 108, 4, 470, 48, "", 36, Ui.TextLight, bold: true, align: TextAlign.Start);
            title.Wrap = false;
            title.MinFontSize = 26;
            var description = Ui.Text(row, "Description", 108, 52, w - 40 - 128, 42, "", 28, Ui.TextLight.WithAlpha(0.8f), align: TextAlign.Start);
            description.Wrap = false;
            description.MinFontSize = 22;
            // The title ends at 108 + 470 = 578 and the status starts at 590. Its width of 860 -
            // 610 = 250 ends it at 840, level with the description and the bar.
            var status = Ui.Text(row, "Status", 590, 4, w - 40 - 610, 48, "", 30, Ui.TextLight, bold: true, align: TextAlign.End);
            status.Wrap = false;
            status.MinFontSize = 22;
            var bar = Ui.Box(row, "Bar", 108, 96, w - 40 - 128, 8, Color.Black.WithAlpha(0.35f), 4);
            var fill = Ui.Box(bar, "Fill", 0, 0, w - 40 - 128, 8, Ui.Gold, 4).Get<Image>()!;
            // The box keeps its full width; progress is shown through FillAmount, which the screen
            // sets for each item.
            fill.Fill = FillKind.Horizontal;
        }
        Ui.Button(card, "ButtonPrev", 60, 1430, 150, 110, "<", Ui.PanelLight, Ui.TextLight, 56);
        Ui.Text(card, "Page", 210, 1430, w - 420, 110, "", 42, Ui.TextLight);
        Ui.Button(card, "ButtonNext", w - 210, 1430, 150, 110, ">", Ui.PanelLight, Ui.TextLight, 56);
        Ui.TagButton(card, "ButtonClose", 250, 1570, w - 500, 130, "close", fontSize: 50);
        return root;
    }

    internal static CultureInfo Culture()
    {
        // A language code that .NET does not accept as a culture falls back to the invariant one,
        // so numbers and dates can still be written.
        try { return CultureInfo.GetCultureInfo(Idioma.getIdioma()); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>
    /// The translation decides where the name stands; a text without the {name} token comes back
    /// unchanged, without the name.
    /// </summary>
    public static string SignedInText(string name) => Idioma.getText("signed_in_as").Replace("{name}", name);
}

/// <summary>
/// A services screen over the current scene: Escape and its Close button end it. While one is up the scene's own
/// back handlers rest, so that Escape closes the screen and nothing else.
/// </summary>
public abstract class ServicesScreen : Behaviour
{
    /// <summary>
    /// Static because the count spans all screens: only the change from 0 to 1 and the return to 0
    /// touch the back buttons.
    /// </summary>
    static int open;
    static readonly List<Behaviour> resting = new();
    static Runtime? owner;

    /// <summary>
    /// Searched from this component's element, so the component belongs on the template's root,
    /// above the card.
    /// </summary>
    protected Element Card => Element.Find("ImageBackground")!;

    protected override void OnCreated()
    {
        // A runtime that was dropped without ending its screens leaves nothing behind for the next one.
        if (owner != Runtime.Current)
        {
            owner = Runtime.Current;
            open = 0;
            resting.Clear();
        }
        if (open++ == 0)
        {
            // ToList takes a snapshot first, so that disabling a handler cannot disturb the
            // enumeration.
            foreach (var b in World.All<BackButton>().Cast<Behaviour>().ToList())
            {
                b.IsEnabled = false;
                resting.Add(b);
            }
        }
        // The sign-in template has no "ButtonClose", so the chain ends quietly there. Cancel is
        // virtual, so a click runs the subclass's version.
        Card.Find("ButtonClose")?.Get<Button>()?.AddClick(Cancel);
    }

    protected override void OnDestroyed()
    {
        // With two screens open the first to go brings the count to 1 and leaves the back buttons
        // off; the second brings it to 0 and restores them.
        if (--open > 0) return;
        // Also lifts a count that went below zero, which a screen ending after the reset in
        // OnCreated can cause.
        open = 0;
        foreach (var b in resting)
            if (!b.IsDestroyed) b.IsEnabled = true;
        resting.Clear();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.KeyDown(Key.Escape))
        {
            // Consumed before closing, so that the same key press is not used again elsewhere. The
            // return keeps a screen that has just been cancelled from handling more keys.
            input.Consume(Key.Escape);
            Cancel();
            return;
        }
        HandleKeys(input);
    }

    /// <summary>
    /// By default Enter closes, like Escape. SignInDialog replaces this without calling it, because
    /// Enter submits there.
    /// </summary>
    protected virtual void HandleKeys(InputState input)
    {
        if (input.KeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            Cancel();
        }
    }

    /// <summary>What Escape and Close do.</summary>
    protected virtual void Cancel() => Element.Destroy();
}

/// <summary>Asks for the name of the local profile; OK or Enter signs in, Cancel or Escape refuses.</summary>
public sealed class SignInDialog : ServicesScreen
{
    /// <summary>
    /// Counted in text elements, so a letter with its combining accent counts once although it
    /// takes two chars.
    /// </summary>
    public const int MaxNameLength = 16;
    /// <summary>A bound in characters too: one letter may carry any number of combining marks.</summary>
    public const int MaxNameChars = 64;

    /// <summary>
    /// The empty default lets Answer call it without a null check.
    /// </summary>
    internal Action<string?> answer = _ => { };
    /// <summary>
    /// Keeps the callback to a single call, whichever of OK, Cancel or destruction comes first.
    /// </summary>
    bool answered;
    bool caretShown;
    Label? field;
    Button? ok;
    Element? hint;

    /// <summary>
    /// Holds the text as typed, spaces included; Submit trims a copy.
    /// </summary>
    public string Entered { get; private set; } = "";

    protected override void OnCreated()
    {
        base.OnCreated();
        field = Card.Find("Field/Text")?.Get<Label>();
        ok = Card.Find("ButtonOK")?.Get<Button>();
        hint = Card.Find("Hint");
        ok?.AddClick(Submit);
        Card.Find("ButtonCancel")?.Get<Button>()?.AddClick(Cancel);
        Refresh();
    }

    protected override void HandleKeys(InputState input)
    {
        bool changed = false;
        if (input.TypedText.Count > 0)
        {
            // Control characters are dropped here; Backspace and Enter are handled as keys below.
            var typed = new string(input.TypedText.Where(c => !char.IsControl(c)).ToArray());
            var parts = StringInfo.GetTextElementEnumerator(typed);
            // Counted once and then raised per added element: with 15 already entered, typing
            // "abc" adds only "a".
            int length = new StringInfo(Entered).LengthInTextElements;
            while (parts.MoveNext() && length < MaxNameLength)
            {
                var element = parts.GetTextElement();
                // The space left in chars. With 62 entered, room is 2, so an element of 5 chars
                // keeps its first 2, or only 1 if the second would be half of a surrogate pair.
                int room = MaxNameChars - Entered.Length;
                if (element.Length > room)
                {
                    // The letter stays with the marks that fit; a surrogate pair is never split.
                    if (room > 0 && char.IsHighSurrogate(element[room - 1])) room--;
                    if (room <= 0) break;
                    element = element[..room];
                }
                Entered += element;
                length++;
                changed = true;
            }
        }
        if (input.KeyDown(Key.Backspace) && Entered.Length > 0)
        {
            // Removes a whole text element, so a letter goes together with its accents in one
            // press.
            var info = new StringInfo(Entered);
            Entered = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
            changed = true;
        }
        if (changed)
        {
            hint?.SetActive(false);
            Refresh();
        }
        // Checked after the edits, so letters typed in the same frame are part of the submitted
        // name.
        if (input.KeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            Submit();
        }
        else if (field != null)
        {
            // A blinking caret after the name; the text is rebuilt only when the caret turns.
            bool caret = (int)(GameTime.UnscaledTime * 2) % 2 == 0;
            // The doubled time turns the caret every half second: 1.2 s gives 2, even, shown; 1.7
            // s gives 3, odd, hidden.
            if (caret != caretShown)
            {
                caretShown = caret;
                field.Text = Entered + (caret ? "|" : "");
            }
        }
    }

    void Refresh()
    {
        // Set together with the text, so the blink check compares against what the label really
        // shows.
        caretShown = true;
        if (field != null) field.Text = Entered + "|";
    }

    void Submit()
    {
        // A name of spaces only trims to nothing and brings up the hint; " Ana " is answered as
        // "Ana".
        var name = Entered.Trim();
        if (name.Length > 0) Answer(name);
        else hint?.SetActive(true);
    }

    /// <summary>
    /// Replaces the plain destroy of the base class, so that refusing is reported as null.
    /// </summary>
    protected override void Cancel() => Answer(null);

    void Answer(string? name)
    {
        if (answered) return;
        // Set before Destroy, because OnDestroyed would otherwise report null ahead of the real
        // name.
        answered = true;
        Element.Destroy();
        answer(name);
    }

    protected override void OnDestroyed()
    {
        // The base part runs first, so the back buttons are released before the callback learns of
        // the end.
        base.OnDestroyed();
        // Ended by a scene change: that is no sign-in.
        if (!answered)
        {
            answered = true;
            answer(null);
        }
    }
}

/// <summary>The best scores of one leaderboard, with rank, player and date.</summary>
public sealed class LeaderboardScreen : ServicesScreen
{
    internal LocalGameServices services = null!;
    internal GameServiceItem board = null!;

    public List<ScoreEntry> Shown { get; private set; } = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        var card = Card;
        var culture = GameServicesScreens.Culture();
        Shown = services.TopScores(board, GameServicesScreens.LeaderboardRows);
        var player = card.Find("Player")!.Get<Label>()!;
        // With no player signed in the line stays empty.
        player.Text = services.PlayerName is { } me ? GameServicesScreens.SignedInText(me) : "";
        for (int i = 0; i < GameServicesScreens.LeaderboardRows; i++)
        {
            var row = card.Find("Rows/Row" + i)!;
            // With 3 scores, rows 3 to 9 are hidden.
            if (i >= Shown.Count) { row.SetActive(false); continue; }
            var s = Shown[i];
            // The rank is the position in the list, so two equal scores still get different ranks.
            Set(row, "Rank", (i + 1).ToString(culture));
            Set(row, "Name", s.Player);
            Set(row, "Score", NumberText.Format(s.Score));
            // The stored moment is turned into local time before the day is taken, so a late score
            // can show another date than its stored one.
            Set(row, "Date", s.At.ToLocalTime().ToString("d", culture));
        }
        card.Find("Header")!.SetActive(Shown.Count > 0);
        card.Find("NoScores")!.SetActive(Shown.Count == 0);
    }

    static void Set(Element row, string name, string text) => row.Find(name)!.Get<Label>()!.Text = text;
}

/// <summary>Every achievement with its text, its progress and whether it is unlocked, ten to a page.</summary>
public sealed class AchievementsScreen : ServicesScreen
{
    internal LocalGameServices services = null!;
    List<GameServiceItem> items = new();

    public int Page { get; private set; }
    /// <summary>
    /// Rounds up: 20 items give 29 / 10 = 2 pages and 21 give 3. An empty list still has one page,
    /// which keeps the clamp in ShowPage valid.
    /// </summary>
    public int Pages => Math.Max(1, (items.Count + GameServicesScreens.AchievementRowsPerPage - 1) / GameServicesScreens.AchievementRowsPerPage);

    protected override void OnCreated()
    {
        base.OnCreated();
        items = services.Catalog.Where(i => i.Kind != GameServiceKind.Leaderboard).ToList();
        // The handlers read Page when clicked, not when attached, so they step from the page then
        // shown.
        Card.Find("ButtonPrev")?.Get<Button>()?.AddClick(() => ShowPage(Page - 1));
        Card.Find("ButtonNext")?.Get<Button>()?.AddClick(() => ShowPage(Page + 1));
        ShowPage(0);
    }

    protected override void HandleKeys(InputState input)
    {
        // Taken here, so that the keyboard focus does not move as well.
        if (input.KeyDown(Key.Left)) { input.Consume(Key.Left); ShowPage(Page - 1); }
        else if (input.KeyDown(Key.Right)) { input.Consume(Key.Right); ShowPage(Page + 1); }
        else base.HandleKeys(input);
    }

    public void ShowPage(int page)
    {
        // Out-of-range requests are accepted: Left on the first page asks for -1 and redraws page
        // 0.
        Page = Math.Clamp(page, 0, Pages - 1);
        var card = Card;
        var culture = GameServicesScreens.Culture();
        // Counted over the full list, not just the page, so the summary stays the same while
        // paging.
        int unlocked = items.Count(i => services.Progress(i).Unlocked);
        card.Find("Summary")!.Get<Label>()!.Text = $"{Idioma.getText("unlocked")}: {unlocked.ToString(culture)} / {items.Count.ToString(culture)}";
        card.Find("Page")!.Get<Label>()!.Text = $"{(Page + 1).ToString(culture)} / {Pages.ToString(culture)}";
        card.Find("ButtonPrev")!.Get<Button>()!.Interactable = Page > 0;
        card.Find("ButtonNext")!.Get<Button>()!.Interactable = Page < Pages - 1;
        for (int r = 0; r < GameServicesScreens.AchievementRowsPerPage; r++)
        {
            var row = card.Find("Rows/Row" + r)!;
            // Page counts from 0, so row 3 of page 1 shows item 13.
            int index = Page * GameServicesScreens.AchievementRowsPerPage + r;
            if (index >= items.Count) { row.SetActive(false); continue; }
            // The rows are reused, and a short last page may have hidden this one.
            row.SetActive(true);
            Fill(row, items[index], culture);
        }
    }

    /// <summary>
    /// Sets every varying text, colour and visibility in each case, because the row still holds the
    /// item of the previous page.
    /// </summary>
    void Fill(Element row, GameServiceItem item, CultureInfo culture)
    {
        var p = services.Progress(item);
        bool counted = item.Kind == GameServiceKind.IncrementalAchievement;
        row.Find("Title")!.Get<Label>()!.Text = Idioma.getText(item.Key + "_title");
        row.Find("Description")!.Get<Label>()!.Text = Idioma.getText(item.Key + "_desc");
        row.Find("Badge")!.Get<Image>()!.Tint = p.Unlocked ? Ui.Gold : Color.Grey.WithAlpha(0.6f);
        row.Find("Title")!.Get<Label>()!.Color = p.Unlocked ? Ui.TextLight : Ui.TextLight.WithAlpha(0.65f);
        var status = row.Find("Status")!.Get<Label>()!;
        // Tested before the counted case, so a finished incremental achievement reads as unlocked
        // instead of showing its steps.
        if (p.Unlocked)
        {
            status.Text = Idioma.getText("unlocked");
            status.Color = Ui.AnswerRight;
        }
        else if (counted)
        {
            status.Text = $"{Idioma.getText("progress")}: {NumberText.Format(p.Steps)}/{NumberText.Format(item.TotalSteps)}";
            status.Color = Ui.TextLight;
        }
        else
        {
            status.Text = Idioma.getText("locked");
            status.Color = Ui.TextLight.WithAlpha(0.6f);
        }
        var bar = row.Find("Bar")!;
        bar.SetActive(counted);
        // The float cast avoids integer division: 3 of 10 steps fill 0.3, not 0. Max guards
        // against a total of zero, and the clamp holds 15 of 10 at a full bar.
        if (counted) bar.Find("Fill")!.Get<Image>()!.FillAmount = Math.Clamp(p.Steps / (float)Math.Max(1, item.TotalSteps), 0f, 1f);
    }
}
