/*
 * Registers two builders with the runtime, one for a single flying coin and one for the daily gift
 * notice that streams such coins. CoinStream creates the coins by template name; DailyCoinsManager
 * instantiates the notice, then fills in its text and the counter to fly to.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The flying coin and the daily gift notice.</summary>
public static class ResultTemplates
{
    public const string CoinEffect = "CoinEffect";
    public const string CanvasToastDailyCoins = "CanvasToastDailyCoins";

    public static void Register(Runtime rt)
    {
        rt.Templates.Register(CoinEffect, () =>
        {
            var coin = new Element("Coin", 0, 0, 90, 90);
            coin.Add<Image>(i => { i.Picture = "coin"; i.Tint = Color.White; });
            coin.Add<CoinEffect>();
            return coin;
        });
        rt.Templates.Register(CanvasToastDailyCoins, () =>
        {
            var root = new Element("CanvasToastDailyCoins", 0, 0, Ui.W, Ui.H) { Tag = "Toast" };
            var toast = root.AddChild("Toast", 120, 760, Ui.W - 240, 420);
            // DailyCoinsManager depends on these names and tags: it finds the text at
            // Toast/TextToast and removes the notice by its tag.
            toast.Tag = "Toast";
            toast.Add<Image>(i => { i.Tint = Ui.PanelColor; i.CornerRadius = 48; i.Shadow = true; i.OutlineWidth = 4; i.OutlineColor = Ui.Gold; });
            var chest = toast.AddChild("Gift", (toast.Width - 150) / 2, 40, 150, 150);
            chest.Add<Image>(i => i.Picture = "coin");
            // Coin-sized and centred on the chest (70 + 45 = 40 + 75), so a coin added at zero
            // starts over the middle of the picture.
            var start = toast.AddChild("Start", (toast.Width - 90) / 2, 70, 90, 90);
            var down = Ui.Text(toast, "TextCoinDown", 0, 190, toast.Width, 80, "", 56, Ui.Gold, bold: true);
            Ui.Text(toast, "TextToast", 30, 270, toast.Width - 60, 130, "", 46, Ui.TextLight, bold: true);
            toast.Add<CoinsEffect>(e =>
            {
                e.coinsNewCoins = start;
                e.paquetCoin = chest;
                e.textCoinDown = down;
            });
            return root;
        });
    }
}
