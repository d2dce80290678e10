/*
 * Plays the quiz scene without a window, through clicks, key presses and simulated time, then
 * checks stored level, points, coins, colours and toasts. Tests call StartGame first, which loads
 * the scene and sets the level and points; the properties then find the panels and buttons in it.
 * An answer or a time-out starts a reveal of about three seconds, after which a right answer leads
 * to the board and a wrong one to the next level. Many waits are therefore chosen to stop just
 * before or just after one of those moments.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Quiz;

public sealed class QuizFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host
    /// and Dispose ends it.
    /// </summary>
    readonly GameHost game = new();
    HeadlessHost Host => game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each read, so it follows scene changes; it needs the game scene to be loaded.
    /// </summary>
    CanvasGame Quiz => game.Get("Canvas/PanelQuiz").Get<CanvasGame>()!;
    Element Board => game.Get("Canvas/PanelBoard");
    Element QuizPanel => game.Get("Canvas/PanelQuiz");
    /// <summary>
    /// Places run from 0 to 3 in the code and the button names from 1 to 4, so place 0 is
    /// ButtonAnswer1.
    /// </summary>
    string AnswerPath(int p) => "Canvas/PanelQuiz/ButtonAnswer" + (p + 1);
    ButtonAnswer Answer(int p) => game.Get(AnswerPath(p)).Get<ButtonAnswer>()!;
    Image AnswerImage(int p) => game.Get(AnswerPath(p)).Get<Image>()!;
    /// <summary>
    /// The place after the right one, wrapping from 3 to 0. It is worked out on each read, so it
    /// changes once a new question is drawn.
    /// </summary>
    int Wrong => (Quiz.correctAnswer + 1) % 4;

    void StartGame(int level = 1, int points = 0)
    {
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        GamePref.saveNivell(level);
        GamePref.savePoints(points);
        if (level != 1 || points != 0)
        {
            // The scene is already open when the level and points are stored, so the panel is
            // switched off and on to start again from them. The default level 1 with 0 points
            // needs no restart.
            QuizPanel.SetActive(false);
            QuizPanel.SetActive(true);
        }
        Host.Frame();
    }

    [Fact]
    public void A_game_of_wrong_answers_runs_from_level_one_to_the_finish_scene()
    {
        StartGame();
        Assert.Equal("1/7", game.Text("Canvas/PanelQuiz/Level/Text"));
        Assert.Equal("0", game.Text("Canvas/PanelQuiz/Points/Text"));
        // The counter is static, so the test compares the difference and not the absolute value.
        int requestsAtStart = FullBanner.requestCount;
        var seen = new HashSet<string>();
        for (int level = 1; level <= 7; level++)
        {
            Assert.Equal($"{level}/7", game.Text("Canvas/PanelQuiz/Level/Text"));
            var line = DataBaseAccess.getPreguntaActual().Split(';');
            Assert.Equal(7, line.Length);
            // The four answers start at field 2 and field 6 holds the place of the right one:
            // place 3 reads field 5. Add returns false for a text already in the set.
            Assert.True(seen.Add(line[2 + int.Parse(line[6])]), "a right answer came twice in one game");
            Assert.True(Host.Click(AnswerPath(Wrong)));
            Host.Advance(3.1f);
        }
        Assert.Equal(SceneCatalog.FinishScene, Host.SceneName);
        // The wrong answer at level 7 still raises the stored level, which ends one past the last.
        Assert.Equal(8, GamePref.getNivell());
        Assert.Equal(requestsAtStart + 1, FullBanner.requestCount);
    }

    [Fact]
    public void A_right_answer_stores_the_next_level_and_shows_the_board_three_seconds_after_the_press()
    {
        StartGame(level: 3, points: 150);
        Assert.Equal("150", game.Text("Canvas/PanelQuiz/Points/Text"));
        Assert.True(Host.Click(AnswerPath(Quiz.correctAnswer)));
        // 2.85 s is just short of the three seconds and the next 0.2 s crosses them, so the level
        // and the panels must change in that gap and not at the press.
        Host.Advance(2.85f);
        Assert.False(Board.ActiveSelf);
        Assert.Equal(3, GamePref.getNivell());
        Host.Advance(0.2f);
        Assert.True(Board.ActiveSelf);
        Assert.False(QuizPanel.ActiveSelf);
        Assert.Equal(4, GamePref.getNivell());
        // Reaching the board adds no points by itself.
        Assert.Equal(150, GamePref.getPoints());
        Assert.Contains("right", Host.Audio.Played);
    }

    [Fact]
    public void A_wrong_answer_at_level_six_moves_to_seven_with_a_new_question()
    {
        StartGame(level: 6);
        var before = DataBaseAccess.getPreguntaActual();
        // The digit keys follow one another in the enum, so place 0 is D1 and place 3 is D4.
        Host.Press(Key.D1 + Wrong);
        Host.Advance(3.1f);
        Assert.Equal("7/7", game.Text("Canvas/PanelQuiz/Level/Text"));
        Assert.NotEqual(before, DataBaseAccess.getPreguntaActual());
        Assert.All(Enumerable.Range(0, 4), p => Assert.True(Answer(p).isInteractable()));
        Assert.Contains("wrong", Host.Audio.Played);
    }

    [Fact]
    public void The_reveal_blinks_twice_and_a_second_answer_is_ignored()
    {
        StartGame();
        int right = Quiz.correctAnswer;
        Host.Click(AnswerPath(Wrong));
        // Click returns false when the button does not take the press.
        Assert.False(Host.Click(AnswerPath(right)));
        // Times from the click: lit at 0.35 s, normal at 0.65 s, lit again at 0.95 s, and the
        // final colours at 1.65 s. Each check falls inside a phase and not on its edge.
        Host.Advance(0.35f);
        Assert.Equal(Ui.AnswerValidating, AnswerImage(Wrong).Tint);
        Host.Advance(0.3f);
        Assert.Equal(Ui.AnswerNormal, AnswerImage(Wrong).Tint);
        Host.Advance(0.3f);
        Assert.Equal(Ui.AnswerValidating, AnswerImage(Wrong).Tint);
        Host.Advance(0.7f);
        Assert.Equal(Ui.AnswerWrong, AnswerImage(Wrong).Tint);
        Assert.Equal(Ui.AnswerRight, AnswerImage(right).Tint);
    }

    [Fact]
    public void A_time_out_blinks_the_right_answer_and_counts_as_wrong()
    {
        StartGame(level: 2);
        int right = Quiz.correctAnswer;
        int seconds = Quiz.timer!.timeSeconds;
        // The timer waits one second before it counts, so time runs out at 1 + seconds. This stops
        // 0.05 s before that and the next step ends 0.05 s after it.
        Host.Advance(1 + seconds - 0.05f);
        Assert.False(Quiz.isGameOver);
        Host.Advance(0.1f);
        Assert.True(Quiz.isGameOver);
        Assert.Equal("00", game.Text("Canvas/PanelQuiz/TimerText"));
        Host.Advance(0.35f);
        Assert.Equal(Ui.AnswerValidating, AnswerImage(right).Tint);
        Host.Advance(1.3f);
        Assert.Equal(Ui.AnswerRight, AnswerImage(right).Tint);
        Assert.Contains("wrong", Host.Audio.Played);
        // Brings the total to about 3.2 s after the time-out, past the reveal. Level 2 becomes 3
        // with the board still hidden, as after a wrong answer.
        Host.Advance(1.5f);
        Assert.Equal(3, GamePref.getNivell());
        Assert.False(Board.ActiveSelf);
        Assert.Equal("3/7", game.Text("Canvas/PanelQuiz/Level/Text"));
    }

    [Fact]
    public void The_countdown_pauses_during_the_reveal_so_it_never_starts_a_second_one()
    {
        StartGame();
        int seconds = Quiz.timer!.timeSeconds;
        // With the one-second wait included, two seconds are left on the count. The 2.5 s that
        // follow would use them up if the timer ran during the reveal.
        Host.Advance(seconds - 1f);
        Host.Click(AnswerPath(Quiz.correctAnswer));
        Host.Advance(2.5f);
        Assert.False(Quiz.timer.isTimeFinish);
        Host.Advance(1f);
        Assert.True(Board.ActiveSelf);
    }

    /// <summary>
    /// The help costs 20. With 40 coins the second try can be paid for and is refused as already
    /// used; with 20 nothing is left, and the lack of coins is what gets reported.
    /// </summary>
    [Theory]
    [InlineData(40, 20, "nomes_pots_utilizar_un_cop_aquest_comodi", 20)]
    [InlineData(20, 0, "no_coins", 0)]
    public void Fifty_fifty_leaves_two_answers_and_refuses_a_second_use(int coins, int afterFirst, string secondToast, int afterSecond)
    {
        StartGame();
        CoinsHelper.saveCoins(coins);
        Quiz.buttonClickHelp50();
        Assert.Equal(afterFirst, CoinsHelper.getCoins());
        // Two places stay open and the right answer must be one of them; the other two must carry
        // the removed colour.
        var pressable = Enumerable.Range(0, 4).Where(p => Answer(p).isInteractable()).ToList();
        Assert.Equal(2, pressable.Count);
        Assert.Contains(Quiz.correctAnswer, pressable);
        Assert.All(Enumerable.Range(0, 4).Except(pressable), p => Assert.Equal(Ui.AnswerRemoved, AnswerImage(p).Tint));

        Quiz.buttonClickHelp50();
        // The toasts are read after a frame has run.
        Host.Frame();
        Assert.Equal(afterSecond, CoinsHelper.getCoins());
        Assert.Contains(Idioma.getText(secondToast), game.Toasts());
        Assert.Equal(2, Enumerable.Range(0, 4).Count(p => Answer(p).isInteractable()));
    }

    [Fact]
    public void Without_enough_coins_both_helps_are_refused()
    {
        StartGame();
        // One coin short of the price of either help.
        CoinsHelper.saveCoins(19);
        var question = DataBaseAccess.getPreguntaActual();
        Quiz.buttonClickHelp50();
        Quiz.buttonClickNewPregunta();
        Host.Frame();
        Assert.Equal(19, CoinsHelper.getCoins());
        Assert.Equal(question, DataBaseAccess.getPreguntaActual());
        Assert.Equal(4, Enumerable.Range(0, 4).Count(p => Answer(p).isInteractable()));
        Assert.Contains(Idioma.getText("no_coins"), game.Toasts());
    }

    [Fact]
    public void A_new_question_keeps_the_level_and_the_report_names_both_questions()
    {
        StartGame();
        CoinsHelper.saveCoins(30);
        var first = DataBaseAccess.getPreguntaActual().Split(';')[1];
        // The report lists the previous question as 2 and the current one as 1, with a placeholder
        // while there is no previous one.
        Assert.Equal("2- " + Idioma.getText("report_none") + "\r\n\r\n1- " + first + "\r\n", CanvasGame.ReportText());

        // The confirm panel opens from the button and its Yes buys the help.
        Assert.True(Host.Click("Canvas/PanelQuiz/Helps/ButtonNewQuestion"));
        Assert.True(game.Get("Canvas/DialogNewQuestion").ActiveSelf);
        Assert.True(Host.Click("Canvas/DialogNewQuestion/ImageBackground/ButtonYes"));
        Assert.False(game.Get("Canvas/DialogNewQuestion").ActiveSelf);

        // 30 coins less the price of 20.
        Assert.Equal(10, CoinsHelper.getCoins());
        Assert.Equal(1, GamePref.getNivell());
        Assert.Equal("1/7", game.Text("Canvas/PanelQuiz/Level/Text"));
        var second = DataBaseAccess.getPreguntaActual().Split(';')[1];
        Assert.Equal("2- " + first + "\r\n\r\n1- " + second + "\r\n", CanvasGame.ReportText());

        Assert.True(Host.Click("Canvas/PanelQuiz/Helps/ButtonReport"));
        var mail = Assert.Single(game.Links.Opened);
        Assert.StartsWith("mailto:", mail);
        // The encoded form of two line breaks followed by "1- ", so the blank line between the two
        // entries survives in the mail link.
        Assert.Contains("%0D%0A%0D%0A1-%20", mail);
    }

    [Fact]
    public void A_new_question_that_cannot_be_drawn_costs_nothing()
    {
        StartGame();
        // Enough for the help, so the refusal comes from the empty bank and not from the price.
        CoinsHelper.saveCoins(30);
        // A language whose bank is not shipped: the bank has nothing to give.
        Prefs.SetString(Idioma.IDIOMA, "zz");
        Quiz.buttonClickNewPregunta();
        Host.Frame();
        Assert.True(Quiz.NoQuestion);
        Assert.True(game.Get("Canvas/PanelNoQuestion").ActiveSelf);
        Assert.Equal(30, CoinsHelper.getCoins());
    }

    // A help's confirm panel, or any dialog over the quiz (a first launch's consent or sign-in over a game
    // started straight away): reading it costs no time.
    [Theory]
    [InlineData("Canvas/PanelQuiz/Helps/ButtonNewQuestion")]
    [InlineData("Canvas/PanelQuiz/Helps/ButtonHelp50")]
    [InlineData(null)]
    public void The_countdown_stands_still_while_a_dialog_is_over_the_quiz(string? help)
    {
        StartGame();
        // One second of waiting and four of counting.
        Host.Advance(5f);
        var shown = game.Text("Canvas/PanelQuiz/TimerText");
        var dialog = new Element("SomeDialog") { Tag = GameServicesScreens.ModalTag };
        if (help != null) Assert.True(Host.Click(help));
        else Host.Runtime.ActiveScene!.Add(dialog);
        // Longer than the whole count, so a timer that kept running would certainly end here.
        Host.Advance(Quiz.timer!.timeSeconds + 5f);
        Assert.False(Quiz.isGameOver);
        Assert.Equal(shown, game.Text("Canvas/PanelQuiz/TimerText"));
        if (help != null) Host.Press(Key.Escape);
        else dialog.Destroy();
        // Five seconds of the 1 + timeSeconds had passed before the dialog, which leaves
        // timeSeconds - 4. This step stops half a second short of the end and the next 0.6 s
        // passes it.
        Host.Advance(Quiz.timer.timeSeconds - 4.5f);
        Assert.False(Quiz.isGameOver);
        Host.Advance(0.6f);
        Assert.True(Quiz.isGameOver);
    }

    [Fact]
    public void Helps_are_refused_once_an_answer_is_chosen()
    {
        StartGame();
        CoinsHelper.saveCoins(100);
        Host.Click(AnswerPath(Wrong));
        Quiz.buttonClickHelp50();
        Quiz.buttonClickNewPregunta();
        // The click itself may be accepted or not; what matters is that the confirm panel does not
        // open.
        Assert.False(Host.Click("Canvas/PanelQuiz/Helps/ButtonHelp50") && game.Get("Canvas/Dialog50").ActiveSelf);
        Assert.Equal(100, CoinsHelper.getCoins());
    }

    [Fact]
    public void A_game_of_right_answers_reaches_the_finish_screen_with_the_points_won()
    {
        StartGame();
        int stops = 0;
        // The guard ends the loop if the game gets stuck, and the scene check below then fails.
        for (int guard = 0; guard < 60 && Host.SceneName == SceneCatalog.GameScene; guard++)
        {
            if (QuizPanel.ActiveInHierarchy)
            {
                Host.Press(Key.D1 + Quiz.correctAnswer);
                Host.Advance(3.1f);
                continue;
            }
            // With the quiz hidden the board has the turn: Space and Enter are pressed with waits
            // between them until the quiz or the finish scene appears.
            Host.Advance(0.6f);
            Host.Press(Key.Space);
            stops++;
            Host.Advance(4.5f);
            Host.Press(Key.Enter);
            Host.Advance(1.2f);
        }
        Assert.Equal(SceneCatalog.FinishScene, Host.SceneName);
        // At least one board turn for each of the seven levels; more are allowed.
        Assert.True(stops >= 7);
        int points = GamePref.getPoints();
        Assert.Equal(Idioma.getText("score_actual") + " " + NumberText.Format(points), game.Text("Canvas/Card/TextActual"));
        Assert.Equal(points, GamePref.getBestScore());
    }
}
