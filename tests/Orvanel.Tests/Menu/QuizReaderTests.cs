/*
 * Checks how the quiz reads its question and answers aloud, on request and by itself when a
 * question appears. Each test boots the game screen with speech stored on or off and compares the
 * text on the card with what RecordingSpeech was asked to say.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Menu;

public sealed class QuizReaderTests : IDisposable
{
    readonly RecordingSpeech speech = new();
    GameHost? game;

    public void Dispose()
    {
        game?.Dispose();
        speech.Dispose();
    }

    HeadlessHost Boot(bool speechOn, string lang = "en")
    {
        // The speech setting is handed over as a staging step because the first question may be
        // read as soon as the game runs.
        game = new GameHost(startScene: SceneCatalog.GameScene, lang: lang, stage: () => { if (speechOn) Prefs.SetInt("sonido", 1); });
        game.Host.Frame();
        return game.Host;
    }

    string Shown()
    {
        var g = World.All<CanvasGame>().Single();
        return g.textQuestion!.Text;
    }

    [Fact]
    public void R_and_the_button_read_the_question_and_its_answers_even_with_speech_off()
    {
        var host = Boot(speechOn: false);
        Assert.Empty(speech.Said);
        host.Press(Key.R);
        var said = Assert.Single(speech.Said);
        var g = World.All<CanvasGame>().Single();
        // The end mark is trimmed, so the reader may end the question with different punctuation.
        Assert.StartsWith(Shown().TrimEnd('.', '?', '!'), said);
        string[] answers = [g.buttonAnswer1!.text!.Text, g.buttonAnswer2!.text!.Text, g.buttonAnswer3!.text!.Text, g.buttonAnswer4!.text!.Text];
        // Answers are numbered from 1 by button, so the first is said as "1: " and its text.
        for (int p = 0; p < 4; p++) Assert.Contains($"{p + 1}: {answers[p]}", said);
        Assert.True(said.IndexOf("1: ", StringComparison.Ordinal) < said.IndexOf("4: ", StringComparison.Ordinal));

        // The button reads it again, cutting off what was being said.
        speech.Calls.Clear();
        Assert.True(host.Click("Canvas/PanelQuiz/QuestionCard/ButtonReadAloud"));
        // Calls that set up the engine are left out; what remains must be one stop followed by the
        // same words.
        Assert.Equal(["stop", "say " + said], speech.Calls.Where(c => !c.StartsWith("init", StringComparison.Ordinal)));
        Assert.False(g.IsRevealing);
    }

    [Fact]
    public void With_speech_on_each_new_question_is_read_as_it_appears_in_the_game_language()
    {
        var host = Boot(speechOn: true, lang: "fr");
        var first = Assert.Single(speech.Said);
        Assert.StartsWith(Shown().TrimEnd('.', '?', '!'), first);
        Assert.Equal("fr-FR", speech.Inits.Last());

        // The swap help puts a new question up, which is read in turn.
        CoinsHelper.upCoins(100);
        host.Press(Key.N);
        host.Press(Key.Enter);
        host.Frame();
        Assert.Equal(2, speech.Said.Count());
        Assert.StartsWith(Shown().TrimEnd('.', '?', '!'), speech.Said.Last());
        Assert.NotEqual(first, speech.Said.Last());

        // Leaving the quiz panel for the board stops the reading.
        speech.Calls.Clear();
        host.Get("Canvas/PanelQuiz").SetActive(false);
        // Compares the whole list, so hiding the panel must not read or set up anything either.
        Assert.Equal(["stop"], speech.Calls);
    }
}
