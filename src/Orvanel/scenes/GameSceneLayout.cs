/*
 * Builds the game screen: a quiz panel and a board panel side by side under one root, with a top
 * bar, the shared menu and the back handler. BuildQuiz makes the question card, answers, help
 * buttons, countdown and dialogs, and ties them to a CanvasGame on the quiz panel. Build then
 * gives that CanvasGame both panels and passes it on to the question reader. The order of calls
 * matters, because later steps look up elements and fields that earlier ones have set.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The game scene: the quiz panel and the luck board panel, one shown at a time.</summary>
public static class GameSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<Idioma>();

        var quiz = root.AddChild("PanelQuiz", 0, 0, Ui.W, Ui.H);
        var board = BoardPanelLayout.Build(root);
        // The board starts hidden, so the quiz is the panel shown first.
        board.SetActive(false);

        var game = BuildQuiz(quiz);
        game.canvasGameWall = board;
        game.panelQuiz = quiz;
        BuildTopBar(root);
        QuizReader.Build(quiz.Child("QuestionCard")!, game);
        // Comes after BuildQuiz because the menu reads the timer from the CanvasGame on PanelQuiz
        // once, while it is being built. Built earlier, it would get null and the countdown would
        // run on behind an open menu.
        MenuLayout.Build(root);
        // Looks for PanelBoard/Board/Centre under root to add the win sparkles, so the board has
        // to be in the tree already.
        MenuLayout.Decorate(root);
        // The quiz's own panels go over the top bar and the menu button, so that their shade covers those too.
        foreach (var panel in new[] { game.dialog50, game.dialogNewQuestion, game.panelNoQuestion })
            if (panel != null) root.Add(panel);
        // Last, so that open dialogs see the back key before it leaves the game.
        root.AddChild("Back", 0, 0, 0, 0).Add<BackButton>();
    }

    // Level, points and coins stay on top of both panels.
    static void BuildTopBar(Element root)
    {
        var bar = root.AddChild("TopBar", 0, 0, Ui.W, 190);
        Ui.CoinCounter(bar);
    }

    static CanvasGame BuildQuiz(Element quiz)
    {
        // The menu button takes the top left corner.
        var levelBox = Ui.Box(quiz, "Level", 180, 55, 260, 100, Ui.PanelLight, 50);
        Ui.TagText(levelBox, "Label", 16, 0, 130, 100, "level", 32, Ui.TextLight, upper: true);
        var textNivell = Ui.Text(levelBox, "Text", 140, 0, 110, 100, "1/7", 48, Ui.Gold, bold: true);

        var pointsBox = Ui.Box(quiz, "Points", 455, 55, 260, 100, Ui.PanelLight, 50);
        Ui.TagText(pointsBox, "Label", 14, 0, 112, 100, "points", 28, Ui.TextLight, upper: true);
        var textScore = Ui.Text(pointsBox, "Text", 122, 0, 130, 100, "0", 48, Ui.Gold, bold: true);

        // Countdown: a bar that empties, with the seconds beside it.
        var timerTrack = Ui.Box(quiz, "TimerTrack", 60, 210, 840, 34, new Color(1, 1, 1, 0.15f), 17);
        var timerBar = Ui.Box(timerTrack, "Bar", 0, 0, 840, 34, Ui.Accent, 17).Get<Image>()!;
        timerBar.Fill = FillKind.Horizontal;
        var timerText = Ui.Text(quiz, "TimerText", 920, 190, 110, 74, "30", 54, Ui.TextLight, bold: true);

        var card = Ui.Box(quiz, "QuestionCard", 60, 300, 960, 560, Ui.PanelColor, 48, shadow: true);
        var cardImg = card.Get<Image>()!;
        cardImg.OutlineWidth = 4;
        cardImg.OutlineColor = new Color(Ui.Gold.R, Ui.Gold.G, Ui.Gold.B, 0.6f);
        var textQuestion = Ui.Text(card, "TextQuestion", 50, 40, 860, 480, "", 62, Ui.TextLight, bold: true);
        textQuestion.MinFontSize = 34;
        var anim = card.Add<Animations>();
        // The card grows from 0.9 of its size to full size, going slightly past it because of
        // OutBack. Opacity rises twice as fast and is capped at 1, so the text is fully visible
        // from t = 0.5.
        anim.Define("showText", 0.35f, (e, t) =>
        {
            float k = Ease.OutBack(t);
            e.Scale = new System.Numerics.Vector2(0.9f + 0.1f * k, 0.9f + 0.1f * k);
            e.Opacity = Math.Min(1, t * 2);
        });

        var game = quiz.Add<CanvasGame>(g =>
        {
            g.textScore = textScore;
            g.textQuestion = textQuestion;
            g.textNivell = textNivell;
            g.anim = anim;
        });
        game.audioSource = quiz.Add<AudioSource>();

        var answers = new ButtonAnswer[4];
        string[] keys = ["1", "2", "3", "4"];
        for (int p = 0; p < 4; p++)
        {
            // A copy for each pass, since the click handler below captures the variable itself.
            // Capturing p would make all four buttons report 4, its value after the loop.
            int pos = p;
            // The tops are at 920, 1095, 1270 and 1445. With a height of 150 that leaves gaps of
            // 25, and the last button ends at 1595, above the help row at 1650.
            var b = Ui.Button(quiz, "ButtonAnswer" + (p + 1), 90, 920 + p * 175, 900, 150, "", Ui.AnswerNormal, Ui.TextDark, 48);
            b.Colors = new ButtonColors(Color.White, new Color(0.93f, 0.93f, 1f), new Color(0.8f, 0.8f, 0.9f), Color.White);
            var label = b.Element.Child("Text")!.Get<Label>()!;
            label.MinFontSize = 28;
            // Moves the label clear of the key badge, which covers 24 to 104. With a width of 760
            // it ends at 870, inside the 900 of the button.
            b.Element.Child("Text")!.X = 110;
            b.Element.Child("Text")!.Width = 760;
            var badge = Ui.Box(b.Element, "Key", 24, 35, 80, 80, Ui.PanelLight, 40);
            Ui.Text(badge, "Text", 0, 0, 80, 80, keys[p], 44, Ui.Gold, bold: true);
            var ba = b.Element.Add<ButtonAnswer>(a => a.text = label);
            b.AddClick(() => game.buttonClick(pos));
            // True for the first answer only, so a single button on the quiz panel asks for the
            // first focus.
            b.FocusFirst = p == 0;
            answers[p] = ba;
        }
        game.buttonAnswer1 = answers[0];
        game.buttonAnswer2 = answers[1];
        game.buttonAnswer3 = answers[2];
        game.buttonAnswer4 = answers[3];

        var helps = quiz.AddChild("Helps", 60, 1650, 960, 150);
        var help50 = Ui.TagButton(helps, "ButtonHelp50", 0, 0, 300, 140, "help_5050", Ui.Gold, Ui.TextDark, 50);
        var helpNew = Ui.TagButton(helps, "ButtonNewQuestion", 330, 0, 300, 140, "help_new_question", Ui.Gold, Ui.TextDark, 38);
        var report = Ui.TagButton(helps, "ButtonReport", 660, 0, 300, 140, "report", Ui.PanelLight, Ui.TextLight, 38);
        // The price is turned into text here, once. The tags and the confirm dialogs all take it
        // from game.priceAjuda, so they show the same number.
        PriceTag(help50.Element, game.priceAjuda);
        PriceTag(helpNew.Element, game.priceAjuda);
        Ui.Text(quiz, "HelpKeys", 60, 1805, 960, 60, "H  ·  N", 30, new Color(1, 1, 1, 0.45f));

        // The help itself is passed as the dialog's yes action. The help buttons below only open
        // the dialog, so nothing is used up before the player confirms.
        game.dialog50 = ConfirmDialog(quiz, "Dialog50", "dialog50_text", game.priceAjuda, game.buttonClickHelp50);
        game.dialogNewQuestion = ConfirmDialog(quiz, "DialogNewQuestion", "dialog_new_question_text", game.priceAjuda, game.buttonClickNewPregunta);
        help50.AddClick(() => game.OpenHelpDialog(game.dialog50));
        helpNew.AddClick(() => game.OpenHelpDialog(game.dialogNewQuestion));
        report.AddClick(game.buttonClickReportQuestion);

        var timer = quiz.Add<Timer>(t =>
        {
            // The length of the countdown comes from the configuration, with 30 seconds as the
            // fallback.
            t.timeSeconds = GameConfig.GetInt("quiz.questionSeconds", 30);
            t.textTime = timerText;
            t.timeBar = timerBar;
            t.changecolor = true;
        });
        // Must be set before Build adds the menu, which picks the timer up from this field.
        game.timer = timer;

        game.panelNoQuestion = NoQuestionPanel(quiz);
        return game;
    }

    static void PriceTag(Element button, int price)
    {
        // The tag hangs over the button's top right corner: on a button 300 wide it runs from 210
        // to 320, so 20 stick out at the side and 24 at the top.
        var tag = Ui.Box(button, "Price", button.Width - 90, -24, 110, 56, Ui.PanelLight, 28);
        Ui.Box(tag, "Coin", 8, 8, 40, 40, Color.White).Get<Image>()!.Picture = "coin";
        Ui.Text(tag, "Text", 48, 0, 56, 56, NumberText.Format(price), 30, Ui.Gold, bold: true);
    }

    /// <summary>
    /// Makes a hidden yes/no dialog and returns its shade, the parent of the card. Callers show,
    /// hide and move the shade, and the card goes with it.
    /// </summary>
    static Element ConfirmDialog(Element parent, string name, string textTag, int price, Action yes)
    {
        var card = Ui.Dialog(parent, name, 620);
        var shade = card.Parent!;
        DialogDefault.Apply(shade);
        Ui.Box(card, "Coin", 390, 50, 120, 120, Color.White).Get<Image>()!.Picture = "coin";
        Ui.Text(card, "Price", 0, 170, card.Width, 70, NumberText.Format(price), 54, Ui.Gold, bold: true);
        Ui.TagText(card, "Text", 50, 240, card.Width - 100, 170, textTag, 46);
        var ok = Ui.TagButton(card, "ButtonYes", 60, 450, 360, 130, "yes", Ui.AnswerRight, Color.White, 50);
        // With a width of 360, starting at card.Width - 420 leaves 60 at the right, the same
        // margin as the yes button has at the left.
        var no = Ui.TagButton(card, "ButtonNo", card.Width - 420, 450, 360, 130, "no", Ui.PanelLight, Ui.TextLight, 50);
        // The dialog is hidden before the action runs, so the action starts with it closed and may
        // open something else.
        ok.AddClick(() => { shade.SetActive(false); yes(); });
        no.AddClick(() => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Makes the hidden panel for when no question is available. Its one button leads to the main
    /// scene, and as in ConfirmDialog the returned element is the shade.
    /// </summary>
    static Element NoQuestionPanel(Element parent)
    {
        var card = Ui.Dialog(parent, "PanelNoQuestion", 760);
        Ui.TagText(card, "Title", 40, 50, card.Width - 80, 120, "no_question_title", 58, Ui.Gold, bold: true);
        Ui.TagText(card, "Text", 50, 190, card.Width - 100, 330, "no_question_text", 44);
        var back = Ui.TagButton(card, "ButtonBack", 150, 570, card.Width - 300, 140, "back_to_menu", fontSize: 50);
        back.AddClick(() => SceneManagerTavro.openSceneStatic(SceneManagerTavro.MainScene));
        var shade = card.Parent!;
        DialogDefault.Apply(shade);
        shade.SetActive(false);
        return shade;
    }
}
