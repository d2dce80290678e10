/*
 * Builds the element tree of the finish screen in one pass and connects it to CanvasFinish, which
 * receives the labels and elements it works on. The order follows the references: first the
 * elements, then the component that is handed them, then the buttons whose clicks call its
 * methods. The shared menu and the back handler come at the end.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The finish screen.</summary>
public static class FinishSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<Idioma>();

        var coinIcon = Ui.CoinCounter(root);

        Ui.TagText(root, "Title", 0, 230, Ui.W, 160, "game_over", 110, Ui.Gold, bold: true, upper: true);

        var card = Ui.Box(root, "Card", 90, 430, 900, 640, Ui.PanelColor, 48, shadow: true);
        var cardImg = card.Get<Image>()!;
        cardImg.OutlineWidth = 4;
        cardImg.OutlineColor = Ui.Gold;
        var actual = Ui.Text(card, "TextActual", 40, 50, 820, 130, "", 80, Ui.TextLight, bold: true);
        var best = Ui.Text(card, "TextBest", 40, 190, 820, 90, "", 54, Ui.Gold);
        var phrase = Ui.Text(card, "TextCompleto", 60, 310, 780, 280, "", 50, Ui.TextLight);
        phrase.MinFontSize = 30;

        var reward = root.AddChild("Reward", 340, 1110, 400, 220);
        var chest = reward.AddChild("PaquetCoin", 0, 0, 400, 220);
        Ui.Box(chest, "Coin", 20, 40, 140, 140, Color.White).Get<Image>()!.Picture = "coin";
        var textCoins = Ui.Text(chest, "TextCoins", 170, 40, 230, 140, "", 80, Ui.Gold, bold: true);
        var start = reward.AddChild("Start", 45, 65, 90, 90);

        var finish = root.Add<CanvasFinish>(f =>
        {
            f.textActual = actual;
            f.textBest = best;
            f.textCompleto = phrase;
            f.textCoins = textCoins;
            // The same label fills both textCoins and textCoinDown, so a change through either
            // field shows in the one place.
            f.textCoinDown = textCoins;
            f.paquetCoin = chest;
            f.coinsNewCoins = start;
            f.coinsUpMeter = coinIcon;
        });

        var row = root.AddChild("Buttons", 90, 1380, 900, 150);
        var lb = Ui.TagButton(row, "ButtonLeaderBoard", 0, 0, 285, 140, "leaderboard", Ui.PanelLight, Ui.TextLight, 36);
        var ach = Ui.TagButton(row, "ButtonArchievements", 307, 0, 285, 140, "achievements", Ui.PanelLight, Ui.TextLight, 36);
        var share = Ui.TagButton(row, "ButtonShare", 615, 0, 285, 140, "share", Ui.PanelLight, Ui.TextLight, 36);
        lb.AddClick(finish.openLeaderBoard);
        ach.AddClick(finish.openAchivements);
        share.AddClick(finish.sharePoints);

        var next = Ui.TagButton(root, "ButtonNext", 190, 1600, 700, 180, "next_game", fontSize: 70, upper: true);
        next.FocusFirst = true;
        next.AddClick(finish.buttonClickSiguiente);

        MenuLayout.Build(root);
        // Decorate finds Title and Card under root by name. Both must exist by now and keep those
        // names, or the sparkles and the card's glide-in are left out without an error.
        MenuLayout.Decorate(root);
        root.AddChild("Back", 0, 0, 0, 0).Add<BackButton>();
    }
}
