/*
 * Checks which layer of the screen takes a click or key, and which notice waits for which, when
 * menus, dialogs and panels overlap. Each class owns a GameHost, drives it frame by frame with
 * keys and clicks, and looks at the visible elements by path or tag. World and PlayGames are
 * reached through static members, so Dispose closes the host, and the classes that sign in or play
 * a game also reset the PlayGames client.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Shell;

/// <summary>Where the pieces of the menu meet: which one lies on top and which one takes a key.</summary>
public sealed class LayeringTests : IDisposable
{
    readonly GameHost game = new();
    HeadlessHost Host => game.Host;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(Key.L)]
    [InlineData(Key.M)]
    public void The_ad_privacy_entry_lies_under_the_menus_dialogs(Key open)
    {
        Host.Frame();
        Host.Press(open);
        Host.Advance(1);
        var privacy = game.Get("Canvas/ButtonAdPrivacy");
        // Click reports false when something else covers the target. The button stays in the
        // scene, so the open dialog must be lying over it; the check after the next second
        // confirms that no consent dialog came up.
        Assert.False(Host.Click(privacy));
        Host.Advance(1);
        Assert.DoesNotContain(World.FindWithTag("Modal"), e => e.Name == HouseConsent.DialogName);
    }
}

/// <summary>A first launch: sign-in, the daily gift's notice and the consent question, one after another.</summary>
public sealed class FirstLaunchTests : IDisposable
{
    readonly GameHost game = new(signInPrompt: true, ads: true, consentPrompt: true);
    HeadlessHost Host => game.Host;

    public void Dispose()
    {
        game.Dispose();
        PlayGames.ResetClient();
    }

    static bool GiftShown => World.FindWithTag("Toast").Any(t => t.Name == ResultTemplates.CanvasToastDailyCoins);

    [Fact]
    public void The_gift_notice_waits_for_the_sign_in_dialog_and_the_consent_question_for_the_notice()
    {
        bool seen = false;
        // Looks after every frame, 60 to the second, so even a single frame with the notice and a
        // modal dialog together fails.
        void Watch(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                Host.Frame();
                if (!GiftShown) continue;
                seen = true;
                Assert.Empty(World.FindWithTag(KeyboardFocus.ModalTag));
            }
        }
        Watch(1);
        // The sign-in dialog is up; Escape cancels it.
        Assert.Single(World.FindWithTag(KeyboardFocus.ModalTag));
        // Cancelling sign-in lets the gift notice through; the consent question must then follow
        // within the six seconds watched.
        Host.Back();
        Watch(6);
        Assert.True(seen);
        Assert.NotNull(Host.Find(HouseConsent.DialogName));
    }
}

/// <summary>The drop-down menu worked with the keyboard focus.</summary>
public sealed class DropdownFocusTests : IDisposable
{
    readonly GameHost game;
    HeadlessHost Host => game.Host;
    KeyboardFocus Focus => Host.Runtime.Focus;
    string? Focused => Focus.Visible ? Focus.Focused!.Element.Name : null;

    public DropdownFocusTests()
    {
        game = new GameHost();
        Host.Frame();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.Tab)]
    public void The_keys_walk_the_entries_of_the_open_menu_and_Enter_presses_one(Key key)
    {
        Host.Press(Key.M);
        Host.Advance(1);
        var names = new List<string?>();
        // Stops at ButtonAbout or after 8 presses, so a focus that never gets there fails with the
        // list of names it visited instead of looping forever.
        for (int i = 0; i < 8 && Focused != "ButtonAbout"; i++) { Host.Press(key); names.Add(Focused); }
        Assert.True(Focused == "ButtonAbout", string.Join(", ", names));
        // The shade behind the menu must not be a stop for the focus, or Enter there would press
        // it instead of an entry.
        Assert.DoesNotContain("MenuShade", names);
        Host.Press(Key.Enter);
        Host.Advance(1);
        Assert.True(World.All<DialogAbout>().Single().Element.ActiveInHierarchy);
    }
}

/// <summary>The luck board under the drop-down menu.</summary>
public sealed class BoardUnderMenuTests : IDisposable
{
    readonly GameHost game = new();

    public void Dispose()
    {
        game.Dispose();
        PlayGames.ResetClient();
    }

    [Fact]
    public void Enter_with_the_menu_down_does_not_press_Next_underneath()
    {
        var host = game.Host;
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        host.Frame();
        // correctAnswer counts from zero while the answer keys start at 1, so 2 gives Key.D3.
        host.Press(Key.D1 + game.Get("Canvas/PanelQuiz").Get<CanvasGame>()!.correctAnswer);
        host.Advance(3.4f);
        var board = game.Get("Canvas/PanelBoard");
        var wall = board.Get<CanvasGameWall>()!;
        var square = wall.buttonsPrices[wall.numSeleccionat];
        // The chosen square is given a known prize with no extra spins, so stopping ends the
        // board's play and only Next is left to press.
        square.coins = 150;
        square.spins = 0;
        host.Press(Key.Space);
        host.Advance(1);
        Assert.True(board.ActiveSelf);

        host.Press(Key.M);
        host.Advance(0.5f);
        // The board must stay open because the menu takes this Enter. After Back closes the menu
        // the same key does close the board, which shows that Next was ready all along.
        host.Press(Key.Enter);
        host.Advance(0.5f);
        Assert.True(board.ActiveSelf);
        host.Back();
        host.Advance(0.5f);
        host.Press(Key.Enter);
        host.Advance(0.5f);
        Assert.False(board.ActiveSelf);
    }
}

/// <summary>A help's confirm panel over the quiz.</summary>
public sealed class HelpPanelTests : IDisposable
{
    readonly GameHost game = new();

    public void Dispose()
    {
        game.Dispose();
        PlayGames.ResetClient();
    }

    [Fact]
    public void The_panel_covers_the_menu_button_too()
    {
        var host = game.Host;
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        host.Frame();
        host.Press(Key.H);
        Assert.True(game.Get("Canvas/Dialog50").ActiveSelf);
        // The click must be refused and the menu must stay closed; a menu opened here would lie
        // over a help that is still waiting for its answer.
        Assert.False(host.Click("Canvas/Menu/ButtonMenu"));
        Assert.False(World.All<ButtonDropdown>().Single().IsShown);
    }
}
