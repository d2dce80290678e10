/*
 * Drives the drop-down menu, the language and about dialogs and the speech switch through clicks
 * and keys in a headless game, then reads the element tree, the prefs and the recorded speech
 * calls. DropdownTests lays out the menu alone, while the other two test classes start the real
 * screens through GameHost. Elements are found by path, so renaming or moving one in a layout
 * breaks the tests that name it. Slides and countdowns move only as the host runs frames, so a
 * test calls Frame or Advance between an input and a check that depends on time.
 */
using System.Numerics;
using Orvanel.Engine;
using Orvanel.PlatformServices;
using Orvanel.Tests.Shell;

namespace Orvanel.Tests.Menu;

/// <summary>The drop-down on its own, in a bare scene.</summary>
public sealed class DropdownTests : IDisposable
{
    readonly ShellWorld world = new();
    HeadlessHost Host => world.Host;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Swaps the main scene for one that holds just the menu. The sliding flag is set after the
    /// scene opens but before its first frame, so the menu runs in the wanted mode from the start.
    /// </summary>
    ButtonDropdown Open(bool slide)
    {
        world.Build[SceneManagerTavro.MainScene] = root => MenuLayout.Build(root);
        Host.Open(SceneManagerTavro.MainScene);
        var d = World.All<ButtonDropdown>().Single();
        d.isMoviment = slide;
        Host.Frame();
        return d;
    }

    /// <summary>
    /// Looked up afresh at each use. The checks that ActiveSelf is false rely on the lookup finding
    /// a hidden panel too.
    /// </summary>
    Element Panel => Host.Get("Root/Menu/VerticalLayout");

    [Fact]
    public void Without_sliding_the_panel_jumps_between_55_and_minus_725_and_closeMenu_hides_it()
    {
        var d = Open(slide: false);
        // 55 is the resting place out of the way and -725 the place where the menu hangs down.
        // Note that isOpen is true while the panel is put away, so it does not mean that the menu
        // can be seen.
        Assert.Equal(55, d.PanelPosition.Y);
        Assert.True(d.isOpen);
        Assert.True(Host.Click("Root/Menu/ButtonMenu"));
        Assert.Equal(-725, d.PanelPosition.Y);
        Assert.True(Panel.ActiveInHierarchy);
        // Hanging down, the panel's bottom edge is 725 units below the top of the screen.
        Assert.Equal(725, Panel.Y + Panel.Height);
        Assert.True(Host.Click("Root/Menu/ButtonMenu"));
        Assert.Equal(55, d.PanelPosition.Y);

        d.MovePanel();
        Assert.True(Panel.ActiveSelf);
        // Called while the panel hangs at -725: closeMenu switches the element off, whereas the
        // button press above only moved it back to 55.
        d.closeMenu();
        Assert.False(Panel.ActiveSelf);
        // The next press brings it back, shown.
        d.MovePanel();
        Assert.True(Panel.ActiveSelf);
        Assert.Equal(-725, d.PanelPosition.Y);
    }

    [Fact]
    public void Sliding_the_panel_jumps_to_its_start_and_moves_at_most_50_units_a_step()
    {
        var d = Open(slide: true);
        // The first round opens the menu and the second puts it away. The way is 780 units, which
        // at 50 a step takes at least 16 frames, so the 60 frames below are ample.
        foreach (var (from, to) in new[] { (55f, -725f), (-725f, 55f) })
        {
            d.MovePanel();
            // No frame has run since MovePanel, so the panel must still be at its start; the
            // frames do the moving.
            Assert.Equal(from, d.PanelPosition.Y);
            var ys = new List<float> { d.PanelPosition.Y };
            for (int i = 0; i < 60; i++)
            {
                Host.Frame();
                ys.Add(d.PanelPosition.Y);
            }
            Assert.Equal(to, ys[^1]);
            // The extra 0.01 allows for rounding in the float subtraction.
            for (int i = 1; i < ys.Count; i++) Assert.True(Math.Abs(ys[i] - ys[i - 1]) <= 50.01f, $"a step of {ys[i] - ys[i - 1]}");
            Assert.True(ys.Count(y => y != from && y != to) >= 10, "it slid rather than jumped");
        }
        // Put away, the panel takes no presses and no focus.
        Assert.False(Panel.ActiveSelf);
        // A press beside the open menu puts it away.
        d.MovePanel();
        Host.Advance(0.6f);
        Assert.True(Host.Click(Host.Get("Root/Menu/MenuShade")));
        // The flag turns as soon as the press is handled, while the panel is switched off only
        // once it has slid away, hence the second Advance.
        Assert.True(d.isOpen);
        Host.Advance(0.6f);
        Assert.False(Panel.ActiveSelf);
        // Closing a menu that is already away must leave it away and not toggle it open.
        d.closeMenu();
        Assert.True(d.isOpen);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void A_menu_entry_first_puts_the_panel_away_then_does_its_job()
    {
        var d = Open(slide: false);
        // Nullable so that a link that was never opened stays null and fails the assert, just as
        // false would.
        bool? openWhenLinked = null;
        // The callback runs inside Open and so notes the state at the moment the link is followed.
        // Looking at isOpen after the click could not show which came first.
        var links = new CallbackLinks(() => openWhenLinked = d.isOpen);
        Outside.Links = links;
        d.MovePanel();
        Assert.True(Host.Click("Root/Menu/VerticalLayout/ButtonRate"));
        Assert.True(openWhenLinked);
        Assert.Equal([GameConfig.Get("links.storeWeb")], links.Opened);
    }

    sealed class CallbackLinks(Action seen) : ILinkOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { seen(); Opened.Add(url); return true; }
    }
}

/// <summary>The menu, the language and about dialogs in the real screens.</summary>
public sealed class MenuTests : IDisposable
{
    GameHost game;
    /// <summary>
    /// Field initialisers run before the constructor body, so the recorder is already the engine
    /// when the first GameHost is made.
    /// </summary>
    readonly RecordingSpeech speech = new();

    public MenuTests() { game = new GameHost(); }

    /// <summary>
    /// The game goes first, so whatever it asks of speech while closing still reaches the recorder.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        speech.Dispose();
    }

    HeadlessHost Host => game.Host;

    /// <summary>
    /// Replaces the running game, so an element fetched before the call belongs to the old one and
    /// must be looked up again. With restart the data folder is copied before the old game is
    /// disposed. That copy lasts only until this method returns, so the new GameHost must have
    /// taken what it needs by then.
    /// </summary>
    void Boot(string? lang = null, string? scene = null, Action? stage = null, bool restart = false)
    {
        // A restart boots on a copy of the data folder as the last game left it.
        using var saved = restart ? TempDir.CopyOf(game.Dir.Path) : new TempDir();
        game.Dispose();
        game = new GameHost(startScene: scene, lang: lang, stage: stage, copyDataFrom: restart ? saved.Path : null);
        Host.Frame();
    }

    const string Panel = "Canvas/Menu/VerticalLayout";
    const string Grid = "Canvas/DialogChangeLanguage/Dialog/ImageBackground/GridLanguages";
    ButtonDropdown Menu => World.All<ButtonDropdown>().Single();
    DialogChangeLanguage Languages => World.All<DialogChangeLanguage>().Single();

    void OpenMenuWithMouse()
    {
        Assert.True(Host.Click("Canvas/Menu/ButtonMenu"));
        // Gives the slide time to finish, so that a later click finds the entries at rest.
        Host.Advance(0.6f);
        Assert.True(Menu.IsShown);
    }

    [Fact]
    public void The_menu_speaks_the_saved_language()
    {
        Boot(lang: "de");
        Host.Press(Key.M);
        Host.Advance(0.6f);
        string[] names = ["ButtonShare", "ButtonRate", "ButtonSendMail", "ButtonMyAPPs", "ButtonAbout", "ButtonLanguage"];
        Assert.Equal(["Teilen", "Jetzt bewerten", "Fehler melden", "Weitere Apps", "Über", "Sprache wählen"],
            names.Select(n => game.Text(Panel + "/" + n)));
        // Nothing has switched speech on in this game, so the entry shows the text for off.
        Assert.Equal("Sprachausgabe aus", game.Text(Panel + "/ButtonSpeech"));
        Assert.Equal("flag_de", Host.Get(Panel + "/ButtonLanguage/Flag").Get<Image>()!.Picture);
    }

    [Fact]
    public void The_menu_button_is_on_the_menu_the_game_and_the_finish_screen_and_Escape_closes_it_first()
    {
        foreach (var scene in new[] { SceneCatalog.MainScene, SceneCatalog.GameScene, SceneCatalog.FinishScene })
        {
            Boot(scene: scene);
            OpenMenuWithMouse();
            // Back must be used up by the menu: the scene stays and the game does not quit.
            Host.Back();
            Host.Frame();
            Assert.Equal(scene, Host.SceneName);
            Assert.False(Host.Runtime.HasQuit);
            Assert.False(Menu.IsShown);
            // With the menu down, the screen's own keys rest.
            Host.Press(Key.M);
            Host.Advance(0.6f);
            Host.Press(Key.Enter);
            // On the game screen this key would pick the first answer, which IsRevealing would
            // give away.
            Host.Press(Key.D1);
            Host.Frames(2);
            Assert.Equal(scene, Host.SceneName);
            if (scene == SceneCatalog.GameScene) Assert.False(World.All<CanvasGame>().Single().IsRevealing);
        }
        // The menu is still down on the finish screen from the last round, so this M puts it away.
        // Back is then free to do the screen's own job and leads to the main scene.
        Host.Press(Key.M);
        Host.Back();
        Host.Frame();
        Assert.Equal(SceneCatalog.MainScene, Host.SceneName);
    }

    [Fact]
    public void The_question_countdown_waits_while_the_menu_or_a_dialog_is_up()
    {
        Boot(scene: SceneCatalog.GameScene);
        // Lets the countdown run first, so that the later standstill is not just a clock that has
        // yet to start.
        Host.Advance(2f);
        var timer = World.All<CanvasGame>().Single().timer!;
        float before = timer.seconds;
        Host.Press(Key.M);
        Host.Advance(3f);
        Assert.Equal(before, timer.seconds);
        Host.Press(Key.L);
        Host.Advance(3f);
        Assert.Equal(before, timer.seconds);
        // A single Back sets the clock going again although both M and L were pressed, so opening
        // the dialog must not leave the menu waiting beneath it.
        Host.Back();
        Host.Advance(3f);
        // Three seconds pass but only two are asked for, which leaves a second of slack for
        // closing the dialog.
        Assert.True(timer.seconds <= before - 2);
    }

    [Fact]
    public void About_shows_the_build_and_OK_or_Escape_closes_it()
    {
        OpenMenuWithMouse();
        Assert.True(Host.Click(Panel + "/ButtonAbout"));
        const string card = "Canvas/DialogAbout/Body/ImageBackground";
        Assert.True(Host.Get("Canvas/DialogAbout/Body").ActiveInHierarchy);
        Assert.Equal(AppInfo.ProductName, game.Text(card + "/TextAppName"));
        Assert.Equal(AppInfo.Version, game.Text(card + "/TextVersion"));
        Assert.Equal(AppInfo.CompanyName, game.Text(card + "/TextDeveloped"));
        Assert.Equal("ic_launcher", Host.Get(card + "/ImageAppLogo").Get<Image>()!.Picture);
        Assert.Equal("OK", game.Text(card + "/ButtonOK"));
        Host.Advance(1f);
        Assert.True(Host.Click(card + "/ButtonOK"));
        Assert.False(Host.Get("Canvas/DialogAbout/Body").ActiveInHierarchy);

        // Shown directly and not through the menu, so that this part tests Escape alone.
        Host.Get("Canvas/DialogAbout/Body").SetActive(true);
        Host.Back();
        Host.Frame();
        Assert.False(Host.Get("Canvas/DialogAbout/Body").ActiveInHierarchy);
        Assert.False(Host.Runtime.HasQuit);
    }

    static Color NormalColour(Element e) => e.Get<Button>()!.Colors.Normal;

    [Fact]
    public void With_Catalan_saved_the_ninth_button_is_highlighted_and_the_menu_shows_its_flag_and_name()
    {
        Boot(lang: "ca");
        Assert.Equal("Català", game.Text("Canvas/ButtonLanguage/TextIdioma"));
        Assert.Equal("flag_ca", Host.Get("Canvas/ButtonLanguage/Flag").Get<Image>()!.Picture);
        Assert.True(Host.Click("Canvas/ButtonLanguage"));
        var buttons = Host.Get(Grid).Children;
        Assert.Equal(14, buttons.Count);
        // Compares names in order, which ties each button's place in the grid to its place in
        // Entries; the index checks below depend on that.
        Assert.Equal(DialogChangeLanguage.Entries.Select(e => e.name), buttons.Select(b => b.Find("Text")!.Get<Label>()!.Text));
        for (int j = 0; j < 14; j++)
            Assert.Equal(j == 8 ? Ui.Gold : Color.White, NormalColour(buttons[j]));
    }

    [Fact]
    public void Choosing_Thai_changes_every_label_at_once_and_gives_speech_its_voice()
    {
        // Speech is stored as on, the state in which choosing a language is expected to set up the
        // engine.
        Boot(stage: () => Prefs.SetInt("sonido", 1));
        // The line "changeIdioma() th" looked for below is a debug message, so debug logging is
        // turned on first.
        Logs.isDebug = true;
        var lines = new List<string>();
        void Log(string level, string line) => lines.Add(line);
        PlatformLog.Written += Log;
        try
        {
            OpenMenuWithMouse();
            Assert.True(Host.Click(Panel + "/ButtonLanguage"));
            Assert.True(Languages.IsOpen);
            // Touching the instance makes one if there is none. The following second lets it
            // start, and its own calls are then cleared, so that Inits holds only what the choice
            // of Thai causes.
            _ = TextToSpeechTavro.instance;
            Host.Advance(1f);
            speech.Calls.Clear();
            Assert.True(Host.Click(Grid + "/Button_th"));

            Assert.Equal("th", Prefs.GetString("IDIOMA", ""));
            var scripts = World.All<TextScript>().Where(t => t.tagName != "").ToList();
            Assert.True(scripts.Count > 4);
            foreach (var t in scripts)
            {
                // The expected text is worked out from the table now loaded, in capitals where the
                // label asks for them, so a label that kept its old language stands out.
                var expected = t.mayusculas ? Idioma.getTextUp(t.tagName) : Idioma.getText(t.tagName);
                Assert.Equal(expected, (t.Element.Get<Label>() ?? t.Element.GetInChildren<Label>())!.Text);
            }
            Assert.Equal("เลือกภาษา", game.Text("Canvas/DialogChangeLanguage/Dialog/ImageBackground/Title"));
            Assert.Equal("ไทย", game.Text("Canvas/ButtonLanguage/TextIdioma"));
            Assert.Equal("flag_th", Host.Get("Canvas/ButtonLanguage/Flag").Get<Image>()!.Picture);
            var buttons = Host.Get(Grid).Children;
            for (int j = 0; j < 14; j++) Assert.Equal(j == 12 ? Ui.Gold : Color.White, NormalColour(buttons[j]));
            // Thai has no voice of its own here and is read with en-GB, once for the one click.
            Assert.Equal(["en-GB"], speech.Inits);
            Assert.Contains("changeIdioma() th", lines);
            Assert.True(Languages.IsOpen);

            // The same language again: nothing to see, but the table is read and speech set up again.
            int loads = 0;
            var loader = Idioma.ResourceLoader;
            // Counts the reads and passes them on to the real loader, so the table still arrives.
            // The loader is static and is put back in the finally block, or later tests would go
            // through this counter.
            Idioma.ResourceLoader = name => { loads++; return loader(name); };
            try
            {
                speech.Calls.Clear();
                Assert.True(Host.Click(Grid + "/Button_th"));
                // Exactly one read: the choice is not skipped because the language is already set,
                // nor is the table read twice.
                Assert.Equal(1, loads);
                Assert.Equal(["en-GB"], speech.Inits);
                Assert.Equal("ไทย", game.Text("Canvas/ButtonLanguage/TextIdioma"));
            }
            finally { Idioma.ResourceLoader = loader; }
        }
        finally { PlatformLog.Written -= Log; }
    }

    [Fact]
    public void A_player_changes_the_language_with_the_mouse_alone_and_it_survives_a_restart()
    {
        OpenMenuWithMouse();
        Assert.True(Host.Click(Panel + "/ButtonLanguage"));
        Host.Advance(1f);
        Assert.True(Host.Click(Grid + "/Button_pl"));
        Assert.True(Host.Click("Canvas/DialogChangeLanguage/Dialog/ImageBackground/ButtonClose"));
        Assert.False(Languages.IsOpen);
        Assert.Equal("GRAJ", game.Text("Canvas/ButtonPlay"));

        // Starts a new game on the saved folder, so the Polish texts below must come from what was
        // stored and not from memory.
        Boot(restart: true);
        Assert.Equal("pl", Idioma.getIdioma());
        Assert.Equal("Polski", game.Text("Canvas/ButtonLanguage/TextIdioma"));
        Assert.Equal("GRAJ", game.Text("Canvas/ButtonPlay"));
    }

    [Fact]
    public void A_player_changes_the_language_with_the_keyboard_alone_and_it_survives_a_restart()
    {
        Host.Press(Key.L);
        Assert.True(Languages.IsOpen);
        Assert.Equal("OwnKeys", Host.Get("Canvas/DialogChangeLanguage/Dialog").Tag);
        // The focus starts on the current language, English, second in the first row.
        Assert.Equal(1, Languages.FocusIndex);
        Assert.Equal(8, Host.Get(Grid + "/Button_en").Get<Image>()!.OutlineWidth);
        // Down moves a whole row of two: from 1, six presses give 1 + 6 × 2 = 13, the last of the
        // 14 buttons. One more press has no row to go to and stays at 13, and Left then gives 12,
        // which is Thai.
        for (int i = 0; i < 6; i++) Host.Press(Key.Down);
        Assert.Equal(13, Languages.FocusIndex);
        Host.Press(Key.Down);
        Assert.Equal(13, Languages.FocusIndex);
        Host.Press(Key.Left);
        Assert.Equal(12, Languages.FocusIndex);
        // The outline follows the focus: 8 on the focused button and 0 once the focus has left it.
        Assert.Equal(0, Host.Get(Grid + "/Button_en").Get<Image>()!.OutlineWidth);
        // Enter chooses and is not taken by the menu to start a game.
        Host.Press(Key.Enter);
        Host.Frame();
        Assert.Equal("th", Idioma.getIdioma());
        Assert.Equal(SceneCatalog.MainScene, Host.SceneName);
        Host.Back();
        Host.Frame();
        Assert.False(Languages.IsOpen);
        Assert.False(Host.Runtime.HasQuit);

        Boot(restart: true);
        Assert.Equal("th", Idioma.getIdioma());
        Assert.Equal("ไทย", game.Text("Canvas/ButtonLanguage/TextIdioma"));
    }

    [Fact]
    public void Dialogs_take_the_shared_colours_and_a_grid_keeps_its_own()
    {
        Boot(scene: SceneCatalog.GameScene);
        // The expected colours are read from the component on the canvas, so changing the palette
        // there does not break this test.
        var colors = Host.Get("Canvas").Get<DialogDefaultColors>()!;
        Host.Press(Key.H);
        var dialog = Host.Get("Canvas/Dialog50");
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal(colors.colorBackgroundTransparent, dialog.Get<Image>()!.Tint);
        Assert.Equal(colors.colorBackground, dialog.Find("ImageBackground")!.Get<Image>()!.Tint);
        foreach (var name in new[] { "ButtonYes", "ButtonNo" })
        {
            var b = dialog.Find("ImageBackground/" + name)!;
            Assert.Equal(colors.colorButtons, NormalColour(b));
            Assert.Equal(colors.colorButtonsText, b.Find("Text")!.Get<Label>()!.Color);
        }
        Assert.Equal(colors.colorTexts, dialog.Find("ImageBackground/Text")!.Get<Label>()!.Color);
        // A help's dialog holds the keys: M does not open the menu over it.
        Host.Press(Key.M);
        Assert.False(Menu.IsShown);
        Host.Back();
        Host.Frame();
        Assert.False(dialog.ActiveInHierarchy);
        Assert.Equal(SceneCatalog.GameScene, Host.SceneName);

        Host.Press(Key.L);
        // In the same dialog the close button takes the shared colours while the language buttons
        // stay white with dark text, since white and gold mark the chosen language there.
        Assert.Equal(colors.colorButtons, NormalColour(Host.Get("Canvas/DialogChangeLanguage/Dialog/ImageBackground/ButtonClose")));
        Assert.Equal(Ui.TextDark, Host.Get(Grid + "/Button_es/Text").Get<Label>()!.Color);
        Assert.Equal(Color.White, NormalColour(Host.Get(Grid + "/Button_es")));
    }

    [Fact]
    public void Dialog_bodies_are_half_size_while_the_window_is_wider_than_tall()
    {
        var screen = Host.Runtime.Screen;
        // At 1600 by 900 the body is scaled to one half; at 540 by 960 it has its full size. The
        // second size is set while the dialog is up, so the scale has to follow the window and not
        // just be chosen on opening.
        screen.Width = 1600;
        screen.Height = 900;
        Host.Press(Key.L);
        var body = Host.Get("Canvas/DialogChangeLanguage/Dialog/ImageBackground");
        Assert.Equal(new Vector2(0.5f, 0.5f), body.Scale);
        screen.Width = 540;
        screen.Height = 960;
        Host.Frame();
        Assert.Equal(Vector2.One, body.Scale);
    }
}

public sealed class SpeechSwitchTests : IDisposable
{
    /// <summary>
    /// Must stay above the game: fields are initialised in the order they are written, and the game
    /// should find the recorder in place.
    /// </summary>
    readonly RecordingSpeech speech = new();
    readonly GameHost game = new();

    public void Dispose()
    {
        game.Dispose();
        speech.Dispose();
    }

    [Fact]
    public void The_menu_switch_stores_speech_and_says_so_and_the_engine_settings_open_the_menu()
    {
        var host = game.Host;
        host.Frame();
        var menu = World.All<ButtonDropdown>().Single();
        // The recorder's OpenSettings returns false, meaning that the engine has no settings to
        // show, and the game's own menu opens in their place.
        TextToSpeechTavro.instance.openSettings();
        Assert.True(menu.IsShown);
        host.Advance(0.6f);
        const string button = "Canvas/Menu/VerticalLayout/ButtonSpeech";
        Assert.Equal("Speech off", game.Text(button));
        Assert.True(host.Click(button));
        // The default passed is the opposite of the value expected, here 0 and further down 1, so
        // a key that was never stored fails the assert.
        Assert.Equal(1, Prefs.GetInt("sonido", 0));
        Assert.Equal("Speech on", game.Text(button));
        Assert.Equal(["Speech on"], speech.Said);
        Assert.Equal("speech_on", host.Get(button + "/Icon").Get<Image>()!.Picture);
        Assert.True(menu.IsShown);

        Assert.True(host.Click(button));
        Assert.Equal(0, Prefs.GetInt("sonido", 1));
        Assert.Equal("Speech off", game.Text(button));
        // Switching off ends with a stop, so speech in progress does not run on after the switch.
        Assert.Equal("stop", speech.Calls[^1]);
        Assert.Equal("recorder", TextToSpeechTavro.instance.getEngineName());
    }
}
