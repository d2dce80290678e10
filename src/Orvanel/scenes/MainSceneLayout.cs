using Orvanel.Engine;

namespace Orvanel;

public static class MainSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<Idioma>();
        Ui.Text(root, "Title", 0, 300, Ui.W, 200, AppInfo.ProductName, 150, Ui.Gold, bold: true);
        Ui.TagText(root, "Tagline", 80, 520, Ui.W - 160, 100, "tagline", 48);
        var coins = Ui.Box(root, "Coins", 700, 60, 320, 110, Ui.PanelLight, 55);
        Ui.Text(coins, "Text", 20, 0, 280, 110, "0", 52, Ui.Gold, bold: true);
        var play = Ui.TagButton(root, "ButtonPlay", 240, 1050, 600, 180, "play", fontSize: 80, upper: true);
        play.AddClick(() => Scenes.Open(SceneCatalog.GameScene));
        root.Add<QuitOnBack>();
    }
}

/// <summary>The back key leaves the game from the menu.</summary>
public sealed class QuitOnBack : Behaviour
{
    protected override void OnFrame()
    {
        if (World.Input.BackPressed) AppInfo.Quit();
    }
}
