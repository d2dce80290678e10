/*
 * Runs one quiz level from question to result. Enabling the panel loads the level and points and
 * calls newQuestion, which draws a question, fills the four buttons and starts the timer. A click
 * or the timer's end leads to Reveal, which shows the result, saves the next level and opens the
 * wall, the finish scene or this panel again. isGameOver is the shared lock: the first answer, the
 * time-out or a failed draw sets it, answers and helps are refused while it holds, and OnEnabled
 * clears it.
 */
using System.Collections;
using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The quiz panel: one level's question, the reveal, the two helps and the report.</summary>
public sealed class CanvasGame : Behaviour
{
    public static int nivellMax = 7;
    public static bool isCorrect;
    public static int score;

    public Label? textScore, textQuestion, textNivell;
    public ButtonAnswer? buttonAnswer1, buttonAnswer2, buttonAnswer3, buttonAnswer4;
    public Animations? anim;
    public Element? canvasGameWall;
    /// <summary>The quiz panel itself, hidden and shown again to start the next level.</summary>
    public Element? panelQuiz;
    public Element? dialog50, dialogNewQuestion;
    /// <summary>Shown instead of the question when the bank cannot give one.</summary>
    public Element? panelNoQuestion;
    public AudioSource? audioSource;
    public AudioClip? correct = new("right"), wrong = new("wrong"), blink = new("blink");
    public Timer? timer;
    public int correctAnswer;
    public int priceAjuda = 20;
    public bool isGameOver;

    /// <summary>Raised once a new question and its answers are on screen.</summary>
    public event Action? QuestionShown;

    /// <summary>True while the bank could not give a question for this level.</summary>
    public bool NoQuestion { get; private set; }
    public bool IsRevealing { get; private set; }

    ButtonAnswer?[] Buttons => [buttonAnswer1, buttonAnswer2, buttonAnswer3, buttonAnswer4];

    /// <summary>
    /// Anything but 0, 1 or 2 gives the fourth button, so the time-out's -1 must be replaced before
    /// it gets here.
    /// </summary>
    ButtonAnswer? ButtonAt(int p) => p switch { 0 => buttonAnswer1, 1 => buttonAnswer2, 2 => buttonAnswer3, _ => buttonAnswer4 };

    protected override void OnCreated()
    {
        if (timer == null) return;
        timer.TimeOut += finish;
        // Reading a help's price, or any dialog over the question (consent, sign-in, services), costs no time.
        timer.holdWhile = () => (dialog50?.ActiveInHierarchy ?? false) || (dialogNewQuestion?.ActiveInHierarchy ?? false)
            || World.AnyWithTag(GameServicesScreens.ModalTag);
    }

    protected override void OnDestroyed()
    {
        if (timer != null) timer.TimeOut -= finish;
    }

    /// <summary>
    /// Runs again for each level, since Reveal hides and shows the panel. Help dialogs left open
    /// are closed first, because an open one would hold the timer and take the keys.
    /// </summary>
    protected override void OnEnabled()
    {
        if (dialog50 != null && dialog50.ActiveSelf) dialog50.SetActive(false);
        if (dialogNewQuestion != null && dialogNewQuestion.ActiveSelf) dialogNewQuestion.SetActive(false);
        isCorrect = false;
        score = GamePref.getPoints();
        if (textNivell != null) textNivell.Text = GamePref.getNivell().ToString(CultureInfo.InvariantCulture) + "/" + nivellMax;
        Runtime.Current.Screen.SleepTimeout = ScreenInfo.NeverSleep;
        if (textScore != null) textScore.Text = NumberText.Format(score);
        GamePref.savePoints(score);
        isGameOver = false;
        IsRevealing = false;
        newQuestion();
    }

    protected override void OnDisabled()
    {
        Runtime.Current.Screen.SleepTimeout = ScreenInfo.SystemSetting;
        timer?.pause();
    }

    void newQuestion()
    {
        foreach (var b in Buttons)
        {
            b?.setNormal();
            b?.setInteractable(true);
        }
        anim?.Play("showText");
        int level = GamePref.getNivell();
        NoQuestion = !QuerysBDD.GetQuestion(level);
        var fields = DataBaseAccess.getPreguntaActual().Split(';');
        // A line such as 3;Q;A;B;C;D;2 has seven fields: the question at 1, the answers at 2 to 5
        // and the right position at 6, here the third button. The length is tested first so that a
        // short line never reaches fields[6].
        if (NoQuestion || fields.Length < 7 || !int.TryParse(fields[6], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            ShowNoQuestion();
            return;
        }
        panelNoQuestion?.SetActive(false);
        if (textQuestion != null) textQuestion.Text = StringUtil.firtsCapital(fields[1]);
        for (int p = 0; p < 4; p++) ButtonAt(p)?.setText(fields[2 + p]);
        correctAnswer = index;
        if (timer != null)
        {
            timer.armColorChange();
            timer.startTime();
        }
        // Raised last because QuizReader takes its text from the labels filled above; a failed
        // draw returns earlier and raises nothing.
        QuestionShown?.Invoke();
    }

    // The bank had nothing to give: the helps and answers stay shut and the way back is offered.
    void ShowNoQuestion()
    {
        // Needed when the draw succeeded but its line could not be parsed: newQuestion has left
        // this false then.
        NoQuestion = true;
        isGameOver = true;
        timer?.pause();
        PlatformLog.Error("No question could be drawn for level " + GamePref.getNivell() + ": " + (QuerysBDD.LastProblem ?? "the stored question line is unreadable"));
        if (textQuestion != null) textQuestion.Text = "";
        foreach (var b in Buttons)
        {
            b?.setText("");
            b?.setInteractable(false);
        }
        panelNoQuestion?.SetActive(true);
    }

    /// <summary>
    /// num is the button's position, 0 to 3. The lock is set before the routine starts, so a second
    /// click or a time-out during the reveal is refused.
    /// </summary>
    public void buttonClick(int num)
    {
        if (isGameOver || IsRevealing) return;
        isGameOver = true;
        StartRoutine(Reveal(num));
    }

    /// <summary>
    /// A time-out is played as answer -1, which is no button's position and so is judged wrong.
    /// </summary>
    public void finish()
    {
        if (isGameOver || IsRevealing) return;
        isGameOver = true;
        StartRoutine(Reveal(-1));
    }

    IEnumerator Reveal(int num)
    {
        if (!isGameOver) yield break;
        IsRevealing = true;
        timer?.pause();
        // Judged before -1 is replaced below; the other way round, a time-out would count as a
        // right answer.
        isCorrect = num == correctAnswer;
        Logs.info("correctAnswer " + (isCorrect ? "True" : "False"));
        foreach (var b in Buttons) b?.setInteractable(false);
        // After a time-out the right button does the blinking. Further down it gets the wrong look
        // and at once the right one, so it ends up shown as right.
        if (num == -1) num = correctAnswer;
        var chosen = ButtonAt(num);
        for (int i = 0; i < 2; i++)
        {
            yield return new WaitSeconds(0.3f);
            chosen?.setValidate();
            PlaySound(blink);
            yield return new WaitSeconds(0.3f);
            chosen?.setNormal();
        }
        yield return new WaitSeconds(0.3f);
        if (isCorrect) chosen?.setCorrect();
        else
        {
            chosen?.setINCorrect();
            ButtonAt(correctAnswer)?.setCorrect();
        }
        PlaySound(isCorrect ? correct : wrong);
        yield return new WaitSeconds(1.5f);
        int level = GamePref.getNivell();
        // Right and wrong answers both move on a level. It must be saved before the panel is shown
        // again, because OnEnabled reads the level from there.
        GamePref.saveNivell(level + 1);
        IsRevealing = false;
        if (isCorrect)
        {
            canvasGameWall?.SetActive(true);
            Panel.SetActive(false);
        }
        else if (level + 1 == nivellMax + 1)
        {
            // Reached after a wrong answer on the last level: with nivellMax at 7, level is 7 and
            // 8 has just been saved.
            FullBanner.showInterstitial();
            SceneManagerTavro.openSceneStatic(SceneManagerTavro.FinishScene);
        }
        else
        {
            Panel.SetActive(false);
            Panel.SetActive(true);
        }
    }

    Element Panel => panelQuiz ?? Element;

    void PlaySound(AudioClip? clip)
    {
        if (clip != null && audioSource != null && ComponentSo.isSound()) audioSource.PlayOneShot(clip);
    }

    public void buttonClickHelp50()
    {
        if (isGameOver) return;
        if (!CoinsHelper.haveCoins(priceAjuda))
        {
            Util.showToast(this, Idioma.getText("no_coins"), 1.5f);
            return;
        }
        // One use takes four pressable answers down to two, so two or fewer means the help is
        // already spent on this question. The count comes before the payment, so a refused press
        // costs nothing.
        int pressable = 0;
        foreach (var b in Buttons) if (b != null && b.isInteractable()) pressable++;
        if (pressable <= 2)
        {
            Util.showToast(this, Idioma.getText("nomes_pots_utilizar_un_cop_aquest_comodi"), 1.5f);
            return;
        }
        CoinsHelper.downCoins(priceAjuda);
        RemoveWrongAnswer();
        RemoveWrongAnswer();
    }

    /// <summary>
    /// Picks at random among the wrong answers still pressable, so a second call cannot hit the
    /// same button. With correctAnswer 2 the candidates are 0, 1 and 3; if 3 goes, the next call
    /// chooses between 0 and 1.
    /// </summary>
    void RemoveWrongAnswer()
    {
        var candidates = new List<int>(3);
        for (int p = 0; p < 4; p++)
            if (p != correctAnswer && ButtonAt(p) is { } b && b.isInteractable()) candidates.Add(p);
        if (candidates.Count == 0) return;
        int picked = candidates[GameRandom.Range(0, candidates.Count)];
        Logs.warn("la resposta correcte " + correctAnswer + " trec la resposta " + picked);
        var button = ButtonAt(picked)!;
        button.setColorInteractable();
        button.setInteractable(false);
    }

    public void buttonClickNewPregunta()
    {
        if (isGameOver) return;
        if (!CoinsHelper.haveCoins(priceAjuda))
        {
            Util.showToast(this, Idioma.getText("no_coins"), 1.5f);
            return;
        }
        // The coins go only for a question that is shown, in the same commit as it.
        Prefs.Transaction(() =>
        {
            // This call sets NoQuestion, so the payment has to follow it. A failed draw also sets
            // isGameOver, which shuts both helps.
            newQuestion();
            if (!NoQuestion) CoinsHelper.downCoins(priceAjuda);
        });
        if (NoQuestion) return;
        foreach (var b in Buttons) b?.setReset();
    }

    public void buttonClickReportQuestion() => Util.SendEmail(ReportText());

    /// <summary>The previous question, then the current one; the very first question has no previous one.</summary>
    public static string ReportText()
    {
        // An empty line splits into a single field, so the length test gives the report_none text
        // instead of failing on f[1].
        static string QuestionOf(string line)
        {
            var f = line.Split(';');
            return f.Length > 1 && f[1].Trim().Length > 0 ? f[1] : Idioma.getText("report_none");
        }
        return "2- " + QuestionOf(DataBaseAccess.getPreguntaActual2()) + "\r\n\r\n1- " + QuestionOf(DataBaseAccess.getPreguntaActual()) + "\r\n";
    }

    /// <summary>Opens a help's confirm panel, unless an answer was already chosen.</summary>
    public void OpenHelpDialog(Element? dialog)
    {
        if (isGameOver || dialog == null) return;
        dialog.SetActive(true);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        bool dialogOpen = (dialog50?.ActiveSelf ?? false) || (dialogNewQuestion?.ActiveSelf ?? false);
        if (dialogOpen)
        {
            if (input.KeyDown(Key.Escape))
            {
                input.Consume(Key.Escape);
                dialog50?.SetActive(false);
                dialogNewQuestion?.SetActive(false);
            }
            else if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Y))
            {
                input.Consume(Key.Enter);
                if (dialog50?.ActiveSelf ?? false) { dialog50.SetActive(false); buttonClickHelp50(); }
                else if (dialogNewQuestion?.ActiveSelf ?? false) { dialogNewQuestion.SetActive(false); buttonClickNewPregunta(); }
            }
            // While a help dialog is open the frame ends here, so the number keys cannot answer
            // the question behind it.
            return;
        }
        for (int p = 0; p < 4; p++)
        {
            // Keys 1 to 4 stand for positions 0 to 3; a removed answer is not pressable, so its
            // key does nothing.
            if (input.KeyDown(Key.D1 + p) && ButtonAt(p) is { } b && b.isInteractable()) { buttonClick(p); return; }
        }
        if (input.KeyDown(Key.H)) OpenHelpDialog(dialog50);
        else if (input.KeyDown(Key.N)) OpenHelpDialog(dialogNewQuestion);
        else if (input.KeyDown(Key.Enter) && NoQuestion) SceneManagerTavro.openSceneStatic(SceneManagerTavro.MainScene);
    }
}
