using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// Reads the question and its four answers aloud: on the read-aloud button or the key R whenever the player
/// asks, and by itself when a new question appears while speech is switched on.
/// </summary>
public sealed class QuizReader : Behaviour
{
    public CanvasGame? game;
    public Button? button;

    /// <summary>Adds the read-aloud button to the corner of the question card.</summary>
    public static QuizReader Build(Element card, CanvasGame game)
    {
        var b = Ui.Box(card, "ButtonReadAloud", card.Width - 120, -36, 112, 112, Ui.Gold, 56, shadow: true);
        b.Get<Image>()!.OutlineWidth = 4;
        b.Get<Image>()!.OutlineColor = Ui.GoldDark;
        var button = b.Add<Button>();
        b.AddChild("Icon", 22, 20, 68, 68).Add<Image>(i => i.Picture = "read_aloud");
        var key = Ui.Box(b, "Key", 74, 74, 44, 44, Ui.PanelLight, 22);
        Ui.Text(key, "Text", 0, 0, 44, 44, "R", 28, Ui.Gold, bold: true);
        return card.Add<QuizReader>(r => { r.game = game; r.button = button; });
    }

    protected override void OnCreated()
    {
        button?.AddClick(ReadAloud);
        if (game != null) game.QuestionShown += ReadNew;
    }

    // The first question of the screen was put up before this reader was listening.
    protected override void OnStarted()
    {
        if (game is { NoQuestion: false }) ReadNew();
    }

    // The board or the next screen takes over: what was being read of this question stops. The engine is
    // told directly, so that a screen being taken down does not make a new speech instance.
    protected override void OnDisabled()
    {
        unread = false;
        SpeechBridge.Engine.StopSpeech();
    }

    protected override void OnDestroyed()
    {
        if (game != null) game.QuestionShown -= ReadNew;
    }

    /// <summary>The question and its answers as one text, the answers numbered as their keys.</summary>
    public string Text()
    {
        if (game?.textQuestion is not { } q || q.Text.Trim().Length == 0) return "";
        var sb = new System.Text.StringBuilder(q.Text.Trim());
        if (!EndsSentence(sb)) sb.Append('.');
        ButtonAnswer?[] answers = [game.buttonAnswer1, game.buttonAnswer2, game.buttonAnswer3, game.buttonAnswer4];
        for (int p = 0; p < answers.Length; p++)
        {
            var t = answers[p]?.text?.Text.Trim() ?? "";
            if (t.Length == 0) continue;
            sb.Append(' ').Append(p + 1).Append(": ").Append(t);
            if (!EndsSentence(sb)) sb.Append('.');
        }
        return sb.ToString();
    }

    static bool EndsSentence(System.Text.StringBuilder sb) => sb.Length > 0 && ".?!…".Contains(sb[^1]);

    /// <summary>The player asked: speak even with the speech switch off.</summary>
    public void ReadAloud()
    {
        var text = Text();
        if (text.Length == 0) return;
        if (!SpeechBridge.Engine.IsAvailable) Util.showToast(this, Idioma.getText("speech_unavailable"), 2f);
        TextToSpeechTavro.instance.speak(text);
    }

    // A question that appears under a dialog (the card of an ad that opens the game) is read once it shows.
    bool unread;

    static bool DialogUp() => World.FindWithTag(GameServicesScreens.ModalTag).Any(e => e.ActiveInHierarchy);

    void ReadNew()
    {
        unread = false;
        if (!TextToSpeechTavro.IsSpeechOn) return;
        if (DialogUp()) { unread = true; return; }
        var text = Text();
        if (text.Length > 0) TextToSpeechTavro.instance.read(text);
    }

    protected override void OnFrame()
    {
        if (unread && !DialogUp()) ReadNew();
        if (!World.Input.KeyDown(Key.R) || game == null) return;
        // Not while a dialog is up: it may be taking typed letters.
        if (DialogUp()) return;
        World.Input.Consume(Key.R);
        ReadAloud();
    }
}
