/*
 * Follows signing in through the menu, from the automatic attempt at first launch to the name
 * dialog and requests made while signed out. ServicesWorld supplies the menu, and its Relaunch
 * starts a new run on the same folder, so the saved flag and profile decide what the next launch
 * does. The flag has to be read together with the dialog: 1 remains after an attempt that did not
 * succeed, and 0 after a success. Launch opens the dialog by itself, so tests that want a quiet
 * menu dismiss it first.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Services;

public sealed class SignInTests : IDisposable
{
    readonly ServicesWorld world = new();
    HeadlessHost Host => world.Host;

    const string SignInButton = ServicesWorld.Corner + "/ButtonSignIn";
    const string Panel = ServicesWorld.Corner + "/PanelSignIn";

    public void Dispose() => world.Dispose();

    [Fact]
    public void Automatic_sign_in_across_launches()
    {
        // First launch: one attempt, which asks for a name over the menu.
        world.Launch();
        Assert.True(world.SignInDialogUp);
        Assert.Equal("Modal", world.Find("SignInDialog")!.Tag);
        Assert.Equal(1, Prefs.GetInt(PlayGames.FirstTimeKey, 0));
        // With 1 saved, the next launch makes no attempt of its own; once a success has set it to
        // 0, launches sign in unasked.
        Assert.Equal(1, world.AutomaticFlag);

        // Escape cancels the dialog, not the game under it.
        Host.Back();
        Host.Frame();
        Assert.False(world.SignInDialogUp);
        Assert.False(Host.Runtime.HasQuit);
        Assert.True(world.Shown(SignInButton));
        Assert.False(world.Shown(Panel));
        Assert.Equal(1, world.AutomaticFlag);

        // The cancelled attempt is not repeated.
        world.Relaunch();
        // Several frames, to give an unwanted automatic attempt time to show itself.
        Host.Frames(10);
        Assert.False(world.SignInDialogUp);
        Assert.True(world.Shown(SignInButton));

        // A manual sign-in that fails leaves the flag alone; one that succeeds clears it.
        Assert.True(Host.Click(SignInButton));
        Assert.True(Host.Click("SignInDialog/ImageBackground/ButtonCancel"));
        Assert.Equal(1, world.AutomaticFlag);
        Assert.True(Host.Click(SignInButton));
        world.SignInAs("Ana");
        Assert.False(world.SignInDialogUp);
        Assert.True(world.Shown(Panel));
        Assert.False(world.Shown(SignInButton));
        Assert.Equal("Signed in as Ana", Host.Text(Panel + "/TextPlayer"));
        Assert.Equal(0, world.AutomaticFlag);

        // From now on every launch signs in with the saved profile, with no dialog.
        for (int launch = 0; launch < 2; launch++)
        {
            world.Relaunch();
            Assert.False(world.SignInDialogUp);
            Assert.True(world.Shown(Panel));
            Assert.True(world.Services.IsAuthenticated);
            Assert.Equal("Ana", world.Services.PlayerName);
            Assert.Equal(0, world.AutomaticFlag);
        }

        // Escape reaches the menu again once no dialog is up.
        Host.Back();
        Assert.True(Host.Runtime.HasQuit);
    }

    [Fact]
    public void A_name_of_letters_heavy_with_combining_marks_is_bounded_in_characters_too()
    {
        world.Launch();
        // A letter with 300 combining marks is one text element but 301 chars. Three of them are
        // far below a limit counted in letters, yet make 903 chars, so only the limit in chars can
        // stop them.
        var heavy = "a" + new string('\u0301', 300);
        world.Type(heavy + heavy + heavy);
        Assert.InRange(world.Dialog.Entered.Length, 1, SignInDialog.MaxNameChars);
        // Typing on at the limit must neither pass it nor empty the field.
        world.Type("bc");
        Assert.InRange(world.Dialog.Entered.Length, 1, SignInDialog.MaxNameChars);
    }

    [Fact]
    public void The_name_field_takes_typed_text_and_refuses_a_blank_name()
    {
        world.Launch();
        const string hint = "SignInDialog/ImageBackground/Hint";
        Assert.False(Host.Get(hint).ActiveInHierarchy);

        // A blank name is refused, by Enter or by OK, and the dialog says why.
        world.Type("   ");
        Host.Press(Key.Enter);
        Host.Frame();
        Assert.True(world.SignInDialogUp);
        Assert.True(Host.Get(hint).ActiveInHierarchy);
        Assert.Equal("Type a name to sign in", Host.Text(hint));
        world.Type("a");
        Assert.False(Host.Get(hint).ActiveInHierarchy);
        // Takes away the a and leaves the three spaces, so OK meets a blank name again. The three
        // presses further down then clear the field.
        Host.Press(Key.Backspace);
        Assert.True(Host.Click("SignInDialog/ImageBackground/ButtonOK"));
        Assert.True(world.SignInDialogUp);
        Assert.True(Host.Get(hint).ActiveInHierarchy);

        Host.Press(Key.Backspace);
        Host.Press(Key.Backspace);
        Host.Press(Key.Backspace);
        world.Type("Zoë 😀");
        Assert.Equal("Zoë 😀", world.Dialog.Entered);
        // The emoji is two chars and is typed as two, but one Backspace has to remove both; half
        // of it left behind would be broken text.
        Host.Press(Key.Backspace);
        Assert.Equal("Zoë ", world.Dialog.Entered);

        world.Type(new string('x', 30));
        // Counted in text elements: the four of "Zoë " leave room for twelve of the thirty x's,
        // sixteen in all. The Backspace below takes one off, hence the eleven in the saved name.
        Assert.Equal(SignInDialog.MaxNameLength, new System.Globalization.StringInfo(world.Dialog.Entered).LengthInTextElements);

        Host.Press(Key.Backspace);
        Assert.True(Host.Click("SignInDialog/ImageBackground/ButtonOK"));
        Host.Frame();
        Assert.False(world.SignInDialogUp);
        Assert.Equal("Zoë " + new string('x', 11), world.Services.PlayerName);
    }

    [Fact]
    public void A_show_request_while_signed_out_asks_for_a_sign_in_and_then_shows_nothing()
    {
        world.Launch();
        // Dismisses the automatic dialog, so that the one seen later can only come from the
        // request.
        Host.Back();
        Host.Frame();
        var log = new List<string>();
        void Listen(string level, string line) => log.Add(line);
        PlatformLog.Written += Listen;
        try
        {
            PlayGames.showArchivementsStatic();
            Host.Frame();
            // Logged while the dialog is still open, so it tells the state at the time of the
            // request and not the player's answer.
            Assert.Contains("False", log);
            Assert.True(world.SignInDialogUp);
            Assert.Null(world.Find("AchievementsScreen"));

            world.SignInAs("Ana");
            Host.Frames(3);
            // The request is not remembered across the sign-in; the player has to ask again, as
            // done below.
            Assert.Null(world.Find("AchievementsScreen"));
            Assert.True(world.Shown(Panel));

            PlayGames.showArchivementsStatic();
            Host.Frame();
            Assert.Contains("True", log);
            Assert.NotNull(world.Find("AchievementsScreen"));
        }
        finally { PlatformLog.Written -= Listen; }
    }

    [Fact]
    public void A_dialog_ended_by_a_scene_change_counts_as_refused_and_sign_in_can_start_again()
    {
        world.Launch();
        Assert.True(world.SignInDialogUp);
        var answers = new List<bool>();
        // A second request while the dialog is up waits for the same answer.
        world.Services.Authenticate(answers.Add);
        Host.Frame();
        // The second request joins the open dialog and does not stack another on top.
        Assert.Single(Host.Runtime.FindAllWithTag("Modal"));

        Host.Open(ServicesWorld.MenuScene);
        Host.Frame();
        // Exactly one answer: ending the dialog must call the waiting callback, and must not call
        // it twice.
        Assert.Equal([false], answers);
        Assert.False(world.SignInDialogUp);
        // The reopened menu makes no automatic attempt, since the first one is already on record,
        // so the button is there to start a new one.
        Assert.True(world.Shown(SignInButton));

        Assert.True(Host.Click(SignInButton));
        Assert.True(world.SignInDialogUp);
    }
}
