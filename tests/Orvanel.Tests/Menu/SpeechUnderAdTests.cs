using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Menu;

/// <summary>Speech and the full-screen card that may open a game.</summary>
public sealed class SpeechUnderAdTests : IDisposable
{
    readonly RecordingSpeech speech = new();
    readonly GameHost game = new(ads: true, stage: () => Prefs.SetInt("sonido", 1));

    public void Dispose()
    {
        game.Dispose();
        speech.Dispose();
    }

    [Fact]
    public void The_first_question_is_read_once_the_card_over_it_closes()
    {
        var host = game.Host;
        host.Advance(3);
        host.Press(Key.Enter);
        host.Advance(0.5f);
        Assert.Equal(SceneCatalog.GameScene, host.SceneName);
        Assert.NotNull(HouseFullScreen.Showing);
        var question = game.Text("Canvas/PanelQuiz/QuestionCard/TextQuestion")!;
        Assert.DoesNotContain(speech.Said, s => s.Contains(question, StringComparison.Ordinal));

        for (int i = 0; i < 60 * 10 && HouseFullScreen.Showing != null; i++)
        {
            if (HouseFullScreen.Showing.CloseShown) host.Press(Key.Escape);
            else host.Frame();
        }
        Assert.Null(HouseFullScreen.Showing);
        host.Advance(0.5f);
        Assert.Single(speech.Said, s => s.Contains(question, StringComparison.Ordinal));
    }
}
