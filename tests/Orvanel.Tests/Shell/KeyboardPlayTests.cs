using Orvanel.Engine;

namespace Orvanel.Tests.Shell;

/// <summary>The game played with the keyboard focus alone, beside the screens' own shortcuts.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    readonly GameHost game = new();
    HeadlessHost Host => game.Host;
    KeyboardFocus Focus => Host.Runtime.Focus;
    string? Focused => Focus.Visible ? Focus.Focused!.Element.Name : null;

    public void Dispose()
    {
        game.Dispose();
        PlayGames.ResetClient();
    }

    void TabTo(string name)
    {
        for (int i = 0; i < 30 && Focused != name; i++) Host.Press(Key.Tab);
        Assert.Equal(name, Focused);
    }

    [Fact]
    public void The_menu_in_tab_order_and_enter_on_the_shop_opens_the_shop_not_a_game()
    {
        Host.Frame();
        var order = new List<string?>();
        for (int i = 0; i < 5; i++) { Host.Press(Key.Tab); order.Add(Focused); }
        // The focus starts on Play, then goes on in reading order and round to the corner buttons.
        Assert.Equal(["ButtonPlay", "ButtonShop", "ButtonSignIn", "ButtonAdPrivacy", "ButtonMenu"], order);
        TabTo("ButtonShop");
        Host.Press(Key.Enter);
        Host.Frame();
        Assert.Equal(SceneCatalog.ShopScene, Host.SceneName);
        // The new screen starts without a focus, so Escape and Enter keep their meaning there.
        Assert.Null(Focused);
    }

    [Fact]
    public void A_help_confirm_panel_holds_the_focus_and_no_refuses_without_paying()
    {
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        Host.Frame();
        CoinsHelper.saveCoins(100);
        int coins = CoinsHelper.getCoins();
        var dialog = game.Get("Canvas/Dialog50");

        Host.Press(Key.H);
        Assert.True(dialog.ActiveSelf);
        Host.Press(Key.Tab);
        Assert.Equal("ButtonYes", Focused);
        Host.Press(Key.Right);
        Assert.Equal("ButtonNo", Focused);
        Host.Press(Key.Tab);
        Assert.Equal("ButtonYes", Focused);
        Host.Press(Key.Tab);
        Host.Press(Key.Enter);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(coins, CoinsHelper.getCoins());

        // Back on the quiz the focus moves over the answers and helps; the panel again takes it to Yes.
        Assert.Equal("ButtonAnswer1", Focused);
        Host.Press(Key.H);
        Host.Frame();
        Assert.Equal("ButtonYes", Focused);
        Host.Press(Key.Enter);
        Assert.Equal(coins - 20, CoinsHelper.getCoins());
        int removed = 0;
        for (int p = 1; p <= 4; p++)
            if (!game.Get("Canvas/PanelQuiz/ButtonAnswer" + p).Get<Button>()!.Interactable) removed++;
        Assert.Equal(2, removed);
    }

    [Fact]
    public void An_answer_chosen_with_the_focus_counts_once_and_the_board_is_played_with_it()
    {
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        Host.Frame();
        var quiz = game.Get("Canvas/PanelQuiz").Get<CanvasGame>()!;
        TabTo("ButtonAnswer" + (quiz.correctAnswer + 1));
        Host.Press(Key.Enter);
        Assert.True(quiz.IsRevealing);
        Host.Advance(3.1f);
        var board = game.Get("Canvas/PanelBoard");
        Assert.True(board.ActiveSelf);
        Assert.Equal(2, GamePref.getNivell());

        Host.Advance(0.3f);
        var wall = board.Get<CanvasGameWall>()!;
        var square = wall.buttonsPrices[wall.numSeleccionat];
        square.coins = 150;
        square.spins = 0;
        TabTo("ButtonStop");
        // Enter presses Stop; the Next button that then shows is not pressed by the same key.
        Host.Press(Key.Enter);
        Assert.Equal(0, wall.spins);
        Host.Advance(0.6f);
        Assert.True(board.ActiveSelf);
        Assert.Equal("ButtonNext", Focused);
        Host.Press(Key.Enter);
        Host.Advance(0.2f);
        Assert.False(board.ActiveSelf);
        Assert.Equal(150, GamePref.getPoints());
    }
}
