using Orvanel.Engine;

namespace Orvanel;

/// <summary>The shop. Coin packs and videos are on their way; until then it says so.</summary>
public static class ShopSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<Idioma>();
        Ui.CoinCounter(root);

        Ui.TagText(root, "Title", 0, 260, Ui.W, 160, "shop_title", 110, Ui.Gold, bold: true, upper: true);
        var card = Ui.Box(root, "Card", 90, 560, 900, 560, Ui.PanelColor, 48, shadow: true);
        card.AddChild("Coin", 360, 60, 180, 180).Add<Image>(i => i.Picture = "coin");
        Ui.TagText(card, "ComingSoon", 40, 280, 820, 200, "coming_soon", 80, Ui.TextLight, bold: true);

        var back = Ui.TagButton(root, "ButtonBack", 240, 1500, 600, 160, "back", Ui.PanelLight, Ui.TextLight, 60);
        root.AddChild("Back", 0, 0, 0, 0).Add<BackButton>(b => b.ButtonBack = back);
    }
}
