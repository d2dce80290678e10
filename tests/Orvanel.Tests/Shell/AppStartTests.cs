/*
 * Checks what a start of the game settles: language, welcome coins, debug log, ads and coins owed
 * from an earlier run. AppStartTests places an App in the main scene of a ShellWorld; StartGame
 * opens that scene and runs one frame, so calling it again is a further start over the same saved
 * data. StartAtAnySceneTests boots a GameHost at other scenes and expects the same duties done
 * there. The ads-free switch is an environment variable of the whole process, so both Dispose
 * methods clear it.
 */
using Orvanel.Engine;
using Orvanel.Tests.Core;

namespace Orvanel.Tests.Shell;

public sealed class AppStartTests : IDisposable
{
    readonly ShellWorld world = new();
    Action<App> setup = _ => { };

    public AppStartTests()
    {
        // The lambda reads the setup field when the scene is built, so a test can assign setup
        // between two starts and the next App gets the new settings.
        world.Build[SceneManagerTavro.MainScene] = root => root.Add<App>(a => setup(a));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(GameConfig.EnvName("app.isAdsFree"), null);
        world.Dispose();
    }

    void StartGame()
    {
        world.Host.Open(SceneManagerTavro.MainScene);
        world.Host.Frame();
    }

    [Fact]
    public void First_run_saves_the_device_language_and_gives_the_welcome_coins_once()
    {
        AppInfo.SystemLanguage = "es";
        StartGame();
        Assert.Equal("es", Idioma.getIdioma());
        Assert.Equal("No tienes suficientes monedas", Idioma.getText("no_coins"));
        Assert.Equal(250, CoinsHelper.getCoins());
        Assert.Equal(1, Prefs.GetInt(AppParams.firtsTimeCoins, -1));

        StartGame();
        Assert.Equal(250, CoinsHelper.getCoins());

        // The language was saved on the first start, so a device now set to French still gives
        // Spanish. The coins show the gift is not repeated: 250 - 40 = 210.
        world.Restart();
        AppInfo.SystemLanguage = "fr";
        CoinsHelper.downCoins(40);
        StartGame();
        Assert.Equal("es", Idioma.getIdioma());
        Assert.Equal(210, CoinsHelper.getCoins());
    }

    [Fact]
    public void Switches_come_from_the_configuration_and_an_ads_free_build_turns_ads_off_each_start()
    {
        Logs.isDebug = false;
        // The flag on the component is enough to turn the log on, although the shipped
        // configuration leaves it off.
        setup = a => a.isDebugTavro = true;
        StartGame();
        Assert.True(Logs.isDebug);
        Assert.False(Prefs.HasKey("isAdmob"));
        Assert.True(Admob.isAdmob());

        Environment.SetEnvironmentVariable(GameConfig.EnvName("app.isAdsFree"), "true");
        setup = _ => { };
        StartGame();
        Assert.False(Logs.isDebug); // the shipped configuration keeps the debug log quiet
        Assert.False(Admob.isAdmob());

        // Turning ads on by hand lasts only until the next start, because the ads-free switch is
        // applied again each time.
        Admob.setIsAdmob(true);
        StartGame();
        Assert.False(Admob.isAdmob());
    }

    [Fact]
    public void A_configuration_without_the_debug_switch_keeps_the_log_quiet()
    {
        // The log begins switched on, so a start that merely left the value alone would fail here.
        Logs.isDebug = true;
        GameConfig.LoadText("{}");
        try
        {
            StartGame();
            Assert.False(Logs.isDebug);
        }
        finally
        {
            GameConfig.Load(world.Host.Runtime.Assets.Root);
        }
    }

    [Fact]
    public void A_kill_as_the_welcome_coins_are_given_neither_loses_nor_repeats_them()
    {
        using var kill = KillPoint.ArmAtValue(AppParams.firtsTimeCoins, 1, world.DataDir);
        StartGame();
        var left = kill.Read(AppParams.firtsTimeCoins, "game_coins");
        // Flag and coins must be saved together: 1 with 0 coins would lose the gift, and 0 with
        // the coins paid would give it again on the next start.
        Assert.True(left is [0, 0] or [1, App.WelcomeCoins], $"flag {left[0]} with {left[1]} coins");
    }

    [Fact]
    public void A_kill_as_coins_owed_from_a_killed_run_are_paid_keeps_them()
    {
        App.ResetRun();
        CoinsHelper.saveCoins(3);
        Prefs.SetInt(CoinsHelper.PendingKey, 7);
        using var kill = KillPoint.ArmAtValue(CoinsHelper.PendingKey, 0, world.DataDir);
        StartGame();
        var left = kill.Read("game_coins", CoinsHelper.PendingKey);
        // 3 saved and 7 owed must still make 10, either as 3 + 7 before the payment or 10 + 0
        // after it; 3 + 0 would lose coins and 10 + 7 would pay twice.
        Assert.Equal(10, left[0] + left[1]);
    }
}

public sealed class StartAtAnySceneTests : IDisposable
{
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(GameConfig.EnvName("app.isAdsFree"), null);
        AppInfo.SystemLanguage = "en";
    }

    [Theory]
    [InlineData(SceneCatalog.GameScene)]
    [InlineData(SceneCatalog.FinishScene)]
    [InlineData(SceneCatalog.ShopScene)]
    public void Switches_and_start_up_duties_apply_whatever_the_first_scene(string scene)
    {
        using var owed = new TempDir();
        // The store is closed at the end of this statement, before the GameHost takes its copy of
        // the folder.
        using (var s = Orvanel.PlatformServices.SqliteSettingsStore.Open(owed.Path)) s.SetInt(CoinsHelper.PendingKey, 7);
        // As an earlier run in this process may have left it.
        Logs.isDebug = true;
        Environment.SetEnvironmentVariable(GameConfig.EnvName("app.isAdsFree"), "true");

        using var game = new GameHost(scene, copyDataFrom: owed.Path, beforeBoot: () => AppInfo.SystemLanguage = "es");
        game.Host.Frame();
        Assert.False(Logs.isDebug);
        Assert.False(Admob.isAdmob());
        Assert.Equal("es", Idioma.getIdioma());
        Assert.Equal(App.WelcomeCoins + 7, CoinsHelper.getCoins());
        Assert.Equal(0, CoinsHelper.getPending());
    }
}
