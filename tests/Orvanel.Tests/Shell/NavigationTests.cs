/*
 * Checks how the player moves between scenes: starting a game, going back, pressing a trigger that
 * leads to another scene, and copying a template element to a new parent. Each test registers
 * small scene builders in a ShellWorld, opens a scene, runs a frame so that its behaviours start,
 * and then acts through keys, clicks or SceneManagerTavro. The result is read from the host's
 * scene name or from the saved game values.
 */
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel.Tests.Shell;

public sealed class NavigationTests : IDisposable
{
    readonly ShellWorld world = new();
    HeadlessHost Host => world.Host;

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_new_game_resets_progress_before_the_advert_and_then_opens_the_game(int mode)
    {
        FakeFullBanner ads = null!;
        world.Build[SceneManagerTavro.MainScene] = root => ads = root.Scene!.Add(new Element("Ads")).Add<FakeFullBanner>();
        Host.Open(SceneManagerTavro.MainScene);
        Host.Frame();
        // Mode 1 differs from both modes tested, and the points and level are not those of a new
        // game, so each value has to change for the test to pass.
        GamePref.saveGameMode(1);
        GamePref.savePoints(900);
        GamePref.saveNivell(6);

        string? seenAtAdvert = null;
        ads.AdmobAd.Ready = true;
        // The values are read at the moment the advert shows, since afterwards the new scene is
        // open and the order could no longer be seen. For mode 2 the text is 2/0/1/MainScene:
        // progress is already reset but the old scene is still open.
        ads.AdmobAd.OnShow = () => seenAtAdvert =
            $"{GamePref.getGameMode()}/{GamePref.getPoints()}/{GamePref.getNivell()}/{SceneManagerTavro.loadedLevelName()}";
        SceneManagerTavro.goToScene(mode);

        Assert.Equal($"{mode}/0/1/MainScene", seenAtAdvert);
        Assert.Equal("GameSceneGame", Host.SceneName);
        Assert.Equal(mode, GamePref.getGameMode());
        Assert.Same(ads, FullBanner.instance);
    }

    [Fact]
    public void Back_key_and_on_screen_back_button_open_the_main_menu_by_default()
    {
        world.Build[SceneManagerTavro.Shop] = root =>
        {
            var back = Ui.Button(root, "ButtonBack", 20, 20, 200, 120, "<");
            // No target scene is set, so both the key and the button must fall back to the main
            // menu.
            root.Add<BackButton>(b => b.ButtonBack = back);
        };
        Host.Open(SceneManagerTavro.Shop);
        Host.Frame();
        Host.Back();
        Host.Frame();
        Assert.Equal("MainScene", Host.SceneName);

        Host.Open(SceneManagerTavro.Shop);
        Host.Frame();
        Assert.True(Host.Click("Root/ButtonBack"));
        Assert.Equal("MainScene", Host.SceneName);
        Assert.False(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Back_quits_when_the_button_says_so_and_can_aim_at_another_scene()
    {
        world.Build[SceneManagerTavro.FinishScene] = root => root.Add<BackButton>(b => b.scene = SceneManagerTavro.Shop);
        world.Build[SceneManagerTavro.MainScene] = root => root.Add<BackButton>(b => b.isQuitOnBack = true);
        Host.Open(SceneManagerTavro.FinishScene);
        Host.Frame();
        Host.Back();
        Assert.Equal("Shop", Host.SceneName);

        Host.Open(SceneManagerTavro.MainScene);
        Host.Frame();
        // Merely opening the scene must not quit; only the Back press may.
        Assert.False(Host.Runtime.HasQuit);
        Host.Back();
        Assert.True(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Releasing_a_press_on_a_trigger_opens_the_shop_by_default()
    {
        world.Build[SceneManagerTavro.MainScene] = root =>
        {
            // Without a SceneName the trigger leads to the shop; the second box sets one and must
            // go there instead.
            Ui.Box(root, "Coins", 700, 60, 320, 110, Ui.PanelLight).Add<ButtonPressEventTrigger>();
            Ui.Box(root, "Finish", 100, 600, 320, 110, Ui.PanelLight)
                .Add<ButtonPressEventTrigger>(t => t.SceneName = SceneManagerTavro.FinishScene);
        };
        Host.Open(SceneManagerTavro.MainScene);
        Host.Frame();
        Assert.True(Host.Click("Root/Coins"));
        Assert.Equal("Shop", Host.SceneName);

        Host.Open(SceneManagerTavro.MainScene);
        Host.Frame();
        Assert.True(Host.Click("Root/Finish"));
        Assert.Equal("FinishScene", Host.SceneName);
    }

    [Fact]
    public void A_template_copy_keeps_its_place_on_screen_under_a_scaled_parent()
    {
        Host.Open(SceneManagerTavro.MainScene);
        var root = Host.Get("Root");
        var holder = root.AddChild("Holder", 100, 200, 400, 400);
        var source = holder.AddChild("Coin", 30, 40, 80, 80);
        source.Add<Image>();
        var canvas = root.AddChild("Canvas", 300, 500, 500, 500);
        // At twice the scale, an 80 wide copy would cover 160 on screen, so the copy has to make
        // up for the canvas's scale as well as its position.
        canvas.Scale = new Vector2(2, 2);

        var copy = Template.create(source, canvas);

        Assert.Same(canvas, copy.Parent);
        Assert.NotSame(source, copy);
        Assert.True(copy.Has<Image>());
        var want = source.WorldRect;
        var got = copy.WorldRect;
        // Compared to three decimals, because converting between the two parents can leave small
        // rounding differences.
        Assert.Equal(want.X, got.X, 3);
        Assert.Equal(want.Y, got.Y, 3);
        Assert.Equal(want.W, got.W, 3);
        Assert.Equal(want.H, got.H, 3);
    }
}
