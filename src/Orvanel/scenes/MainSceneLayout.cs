/*
 * Builds the main menu screen: sound switch, coin counter, logo, play and shop buttons, services,
 * daily coins, the shared menu and the advertising layout. Build creates the visible elements
 * first, then the components that need references to them, such as the coin icon and the play
 * button. MenuKeys, added to the same root, lets the keyboard press play.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The main menu.</summary>
public static class MainSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<App>();
        root.Add<Idioma>();

        var soundBack = Ui.Box(root, "Sound", 180, 50, 110, 110, Ui.PanelLight, 55);
        var sound = soundBack.AddChild("ButtonSound", 20, 20, 70, 70);
        sound.Add<Image>(i => i.Picture = "sound_on");
        sound.Add<Button>();
        sound.Add<ComponentSo>(c => { c.soOn = "sound_on"; c.soOff = "sound_off"; });

        var coinIcon = Ui.CoinCounter(root);

        var logo = root.AddChild("Logo", 0, 280, Ui.W, 420);
        logo.AddChild("Star", (Ui.W - 220) / 2, 0, 220, 220).Add<Image>(i => i.Picture = "star");
        Ui.Text(logo, "Title", 0, 210, Ui.W, 180, AppInfo.ProductName, 170, Ui.Gold, bold: true).Shadow = true;
        Ui.TagText(root, "Tagline", 80, 700, Ui.W - 160, 100, "tagline", 52);

        var play = Ui.TagButton(root, "ButtonPlay", 190, 960, 700, 200, "play", fontSize: 90, upper: true);
        play.AddClick(() => SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1));
        play.FocusFirst = true;

        var shop = Ui.TagButton(root, "ButtonShop", 190, 1210, 700, 140, "shop", Ui.PanelLight, Ui.TextLight, 56);
        shop.Element.Add<ButtonPressEventTrigger>();

        ServicesPanel.Build(root, 190, 1400, 700);

        root.Add<DailyCoinsManager>(d => d.coinsUpMeter = coinIcon);
        root.Add<MenuKeys>(k => k.play = play);
        MenuLayout.Build(root, languageButton: true);
        // Finds Logo and its Star by name, so it runs after they are added.
        MenuLayout.Decorate(root);
        EngagementLayout.Build(root);
        root.AddChild("Back", 0, 0, 0, 0).Add<BackButton>(b => b.isQuitOnBack = true);
        AdsLayout.BuildMenu(root);
    }
}

/// <summary>Enter plays from the menu.</summary>
public sealed class MenuKeys : Behaviour
{
    public Button? play;

    protected override void OnFrame()
    {
        // Enter goes through the button's own click, so key and pointer share one handler. It does
        // nothing while an element tagged Modal is found.
        if (World.Input.KeyDown(Key.Enter) && World.FindWithTag("Modal").Count == 0) play?.Click();
    }
}
