/*
 * Plays one round in the real game scene: a right answer opens the board, a stop on a planted
 * 150-coin prize is followed by Next, and the quiz returns with the new points and level.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Board;

/// <summary>The board inside the real game scene, between two questions.</summary>
public sealed class BoardInGameTests : IDisposable
{
    readonly GameHost game = new();

    public void Dispose()
    {
        game.Dispose();
        PlayGames.ResetClient();
    }

    [Fact]
    public void A_right_answer_a_stop_and_Next_bring_the_next_question_with_the_points_won()
    {
        var host = game.Host;
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        host.Frame();
        var quiz = game.Get("Canvas/PanelQuiz");
        // The answer index counts from 0 and the keys from 1, so index 2 presses the key 3.
        host.Press(Key.D1 + quiz.Get<CanvasGame>()!.correctAnswer);
        host.Advance(3.1f);
        var board = game.Get("Canvas/PanelBoard");
        Assert.True(board.ActiveSelf);
        Assert.Equal(2, GamePref.getNivell());

        // About 15 steps, enough for the first landing at the eleventh but too few for the light
        // to move on.
        host.Advance(0.3f);
        var wall = board.Get<CanvasGameWall>()!;
        Assert.True(wall.numSeleccionat >= 0);
        var square = wall.buttonsPrices[wall.numSeleccionat];
        square.coins = 150;
        square.spins = 0;
        host.Press(Key.Space);
        host.Press(Key.Enter);
        host.Advance(0.2f);

        Assert.False(board.ActiveSelf);
        Assert.True(quiz.ActiveSelf);
        Assert.Equal(150, GamePref.getPoints());
        Assert.Equal("150", game.Text("Canvas/PanelQuiz/Points/Text"));
        Assert.Equal("2/7", game.Text("Canvas/PanelQuiz/Level/Text"));
    }
}
