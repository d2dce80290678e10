/*
 * Boots the game once per language, takes it through its screens and checks that the visible
 * captions fit their boxes. The theory creates the fonts, the shaper and a Meter, then hands the
 * Meter to Walk, which opens screens, writes long names and large numbers into labels and calls
 * Meter.Scene after each state. Scene looks only at what is live at that moment, so a screen must
 * be opened or a panel activated before the call, and hidden again if it should not be in the next
 * one. Misfits gather in Meter.Faults and are asserted once at the end.
 */
using System.Text;
using Orvanel.Desktop.Text;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.I18n;

/// <summary>
/// Every caption of every screen, in all fourteen languages, measured with the game's own fonts and shaping:
/// it must fit its box whole (no word cut) at a size no smaller than its own minimum and never below what
/// stays readable in the default window.
/// </summary>
public sealed class CaptionFitTests
{
    /// <summary>Canvas units; half that in pixels in the default 540 × 960 window.</summary>
    public const float ReadableSize = 22;

    static readonly string FontsDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static TheoryData<string> Languages() => new(Idioma.AllCodes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_caption_fits_its_box(string lang)
    {
        // Disposal runs in reverse: the game inside the inner using goes first, then the shaper,
        // then the fonts it draws on.
        using var fonts = new FontSet(FontsDir);
        using var shaper = new TextShaper(fonts);
        var meter = new Meter(shaper);
        using (var game = new GameHost(lang: lang))
            Walk(game, meter);
        // Faults are collected rather than thrown one by one, so a single run lists the misfits
        // found in this language.
        Assert.True(meter.Faults.Count == 0, $"{meter.Faults.Count} captions do not fit in \"{lang}\":\n" + string.Join("\n", meter.Faults));
        // Guards against an empty pass: if screens failed to open or their labels stayed hidden,
        // there would be no faults either. The count includes a label again for each scene it is
        // visible in.
        Assert.True(meter.Measured > 150, $"only {meter.Measured} captions were measured");
    }

    /// <summary>
    /// Visits the screens in a fixed order within one running game. State carries over from step to
    /// step, which is why dialogs are closed with Back and panels switched off before the next
    /// measurement.
    /// </summary>
    static void Walk(GameHost game, Meter meter)
    {
        var host = game.Host;
        host.Frame();
        meter.Scene("menu");

        var corner = game.Get("Canvas/GameServices/PanelSignIn");
        corner.SetActive(true);
        corner.Find("TextPlayer")!.Get<Label>()!.Text = GameServicesScreens.SignedInText("Maximilianaaaaa");
        meter.Scene("menu signed in");
        corner.SetActive(false);

        GameServicesScreens.OpenSignIn(_ => { });
        host.Frame();
        var dialog = host.Get("SignInDialog");
        foreach (var ch in "Maximilianaaaaaa") host.Runtime.Input.Type(ch);
        host.Frame();
        meter.Scene("sign-in");
        // One Backspace per permitted character empties the field whatever part of the typed name
        // it accepted, so Enter then submits an empty name.
        for (int i = 0; i < SignInDialog.MaxNameLength; i++) host.Press(Key.Backspace);
        host.Press(Key.Enter);
        meter.Scene("sign-in, empty name refused");
        host.Back();
        host.Frame();

        var services = (LocalGameServices)PlayGames.Client;
        var board = services.Catalog.First(i => i.Kind == GameServiceKind.Leaderboard);
        services.Store.CreateProfile("Maximilianaaaaa", DateTime.UtcNow);
        // Fills the rows the leaderboard can show with falling scores: 1,234,567, then 1,233,567,
        // and so on, each seven digits long for a realistic row count.
        for (int i = 0; i < GameServicesScreens.LeaderboardRows; i++) services.ReportScore(1_234_567 - i * 1000, board.Id, _ => { });
        GameServicesScreens.OpenLeaderboard(services, board);
        host.Frame();
        meter.Scene("leaderboard");
        host.Back();
        host.Frame();

        GameServicesScreens.OpenAchievements(services);
        host.Frame();
        var list = host.Get("AchievementsScreen").Get<AchievementsScreen>()!;
        for (int p = 0; p < list.Pages; p++)
        {
            list.ShowPage(p);
            meter.Scene("achievements page " + (p + 1));
        }
        host.Back();
        host.Frame();

        foreach (var tag in new[] { "no_coins", "nomes_pots_utilizar_un_cop_aquest_comodi", "link_copied", "report_copied",
                     "sign_in_failed", "daily_coins", "welcome_coins", "video_not_ready" })
        {
            Util.showToast(null, Idioma.getText(tag).Replace("{n}", NumberText.Format(250)), 1);
            meter.Scene("toast " + tag);
            // A toast left alive would be measured again with the next one, so each is destroyed
            // and a frame is run before going on.
            foreach (var t in World.FindWithTag(Util.ToastTag)) t.Destroy();
            host.Frame();
        }

        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        host.Frame();
        host.Advance(0.5f);
        game.Get("Canvas/PanelQuiz/Points/Text").Get<Label>()!.Text = NumberText.Format(123_450);
        meter.Scene("quiz");
        foreach (var panel in new[] { "Dialog50", "DialogNewQuestion", "PanelNoQuestion" })
        {
            var e = game.Get("Canvas/" + panel);
            e.SetActive(true);
            meter.Scene("quiz " + panel);
            e.SetActive(false);
        }

        game.Get("Canvas/PanelQuiz").SetActive(false);
        game.Get("Canvas/PanelBoard").SetActive(true);
        host.Frame();
        host.Frame();
        var wall = game.Get("Canvas/PanelBoard").Get<CanvasGameWall>()!;
        int[] spins = [1, 2, 3, 4, 5, 7, 9];
        // Spin counts are dealt out in a cycle, the eighth square starting again at 1. Squares
        // whose prize image has no caption get only the spin label.
        for (int i = 0; i < wall.buttonsPrices.Count; i++)
        {
            var square = wall.buttonsPrices[i];
            square.textSpins!.Text = Premi.spinsLabel(spins[i % spins.Length]);
            var caption = PremiIcon.CaptionOf(square.imagePremi!);
            if (caption != null) caption.Text = NumberText.Format(5000);
        }
        wall.textScore!.Text = NumberText.Format(123_450);
        meter.Scene("board");
        // The won state is set by hand instead of by playing a spin: the logo makes way for the
        // prize, and the same prize caption is measured first with points and then with the whammy
        // text.
        wall.imageLogo!.SetActive(false);
        wall.imagePremi!.Element.SetActive(true);
        PremiIcon.CaptionOf(wall.imagePremi)!.Text = Premi.pointsLabel(5000);
        wall.textExtraSpin!.Text = Premi.spinsLabel(5);
        wall.textExtraSpin.Element.SetActive(true);
        wall.buttonNext!.Element.SetActive(true);
        meter.Scene("board, a prize won");
        PremiIcon.CaptionOf(wall.imagePremi)!.Text = Idioma.getText("whammy");
        meter.Scene("board, a whammy");

        // Saved before the finish scene opens, so that the long numbers are in place when it is
        // built.
        GamePref.savePoints(123_450);
        GamePref.saveBestScore(1_234_560);
        SceneManagerTavro.openSceneStatic(SceneManagerTavro.FinishScene);
        host.Frame();
        meter.Scene("finish");
        var phrase = game.Get("Canvas/Card/TextCompleto").Get<Label>()!;
        // Numbering starts at 1 and the inner loop ends at the first missing tag, so a gap would
        // leave the later phrases unmeasured.
        foreach (var stem in new[] { "muyBien", "regular", "mal" })
            for (int i = 1; Idioma.Table.ContainsKey(stem + i); i++)
            {
                phrase.Text = Idioma.getText(stem + i);
                meter.Scene("finish " + stem + i);
            }

        SceneManagerTavro.openSceneStatic(SceneManagerTavro.Shop);
        host.Frame();
        meter.Scene("shop");
    }

    /// <summary>
    /// Shapes each label with the game's shaper and keeps the results. The shaped text and line
    /// list are reused from label to label, so they hold only the latest one.
    /// </summary>
    sealed class Meter(TextShaper shaper)
    {
        readonly ShapedText shaped = new();
        readonly List<Line> lines = new();
        readonly HashSet<string> seen = new();

        public List<string> Faults { get; } = new();
        public int Measured { get; private set; }

        public void Scene(string where)
        {
            foreach (var label in World.All<Label>())
            {
                var e = label.Element;
                if (!e.ActiveInHierarchy || e.WorldOpacity <= 0.01f || string.IsNullOrWhiteSpace(label.Text)) continue;
                // The question card and the answers hold the banks' texts, not captions.
                if (e.Name == "TextQuestion" || (e.Parent?.Name.StartsWith("ButtonAnswer", StringComparison.Ordinal) ?? false)) continue;
                Measured++;
                float size = FittedSize(label, e.Size);
                // The smallest acceptable size is the larger of the label's own minimum and
                // ReadableSize, neither counted above the label's font size. Font 40 with minimum
                // 18 gives 22; font 16 with minimum 10 gives 16.
                float floor = Math.Max(Math.Min(label.MinFontSize, label.FontSize), Math.Min(ReadableSize, label.FontSize));
                if (size >= floor) continue;
                var fault = $"  {where}: {e.Path} \"{label.Text.Replace("\n", "\\n")}\" in {e.Size.X}×{e.Size.Y} "
                    + (size > 0 ? $"only at {size:0.#} (font {label.FontSize}, least {floor})" : $"not even at {floor}");
                // Keyed by path and text, so a caption that stays up over several scenes is
                // reported once, under the first.
                if (seen.Add(e.Path + label.Text)) Faults.Add(fault);
            }
        }

        /// <summary>The largest size the renderer would pick without cutting a word; 0 when none fits.</summary>
        float FittedSize(Label label, System.Numerics.Vector2 box)
        {
            shaper.Shape(shaped, label.Text, label.Bold);
            float size = label.FontSize;
            // The search may go below the accepted floor, so that the report can name the size
            // that would fit. With font 40 and minimum 18 it continues to 18 although 22 is
            // required.
            float least = Math.Min(Math.Min(label.MinFontSize, label.FontSize), ReadableSize);
            while (true)
            {
                // Layout works in multiples of the font size, so the text is shaped once and only
                // the box width is rescaled for each try. Half a unit of slack absorbs rounding.
                float widest = shaped.Layout(box.X / size, label.Wrap, false, lines);
                if (widest * size <= box.X + 0.5f && lines.Count * shaped.LineHeight * size <= box.Y + 0.5f) return size;
                if (size <= least) return 0;
                // Shrinks by 4 percent but at least 1 unit: 40 goes to 38.4, while 20 goes to 19.
                // Clamping to least ensures that size itself is tried before 0 is returned.
                size = Math.Max(least, size - Math.Max(1f, size * 0.04f));
            }
        }
    }
}
