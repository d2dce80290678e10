/*
 * Settles a finished game when the screen is enabled: it stores and reports the score, fills the
 * labels, and for two points or more notes the coin reward as pending and starts the coin stream.
 * Each landing coin moves one from pending to the wallet, and disabling the screen pays what is
 * left. A non-zero finishCoins marks a reward still to be closed.
 */
using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The finish screen: points, best score, leaderboard, achievements, phrase and the coin reward.</summary>
public sealed class CanvasFinish : Behaviour
{
    public Label? textCoins, textActual, textBest, textCompleto, textCoinDown;
    public string coinEffectPref = ResultTemplates.CoinEffect;
    public Element? coinsNewCoins, coinsUpMeter, paquetCoin;
    public int coinsToUp = 20;
    public int finishCoins;

    static string N(int v) => NumberText.Format(v);

    protected override void OnEnabled()
    {
        Logs.info("GamePref.getGameMode() " + GamePref.getGameMode());
        int points = GamePref.getPoints();
        // Stored first, so that the best score read back below for the label and the report can
        // already include this game.
        GamePref.saveBestScore(points);
        if (textActual != null) textActual.Text = Idioma.getText("score_actual") + " " + N(points);
        if (textBest != null) textBest.Text = Idioma.getText("score_best") + " " + N(GamePref.getBestScore());
        PlayGames.reportScore(GamePref.getBestScore());
        PlayGames.unlockArchievementFinishPoints(points);
        if (textCompleto != null)
            textCompleto.Text = points >= 5000 ? Frases.getStringMuyBien() : points >= 1000 ? Frases.getStringRegular() : Frases.getStringMal();
        if (points >= 2)
        {
            finishCoins = CoinsHelper.getCoins() + coinsToUp;
            // The debt is written before the stream starts, since each landing coin is paid out of
            // it and settlePendingAtStart pays the remainder after a killed process.
            CoinsHelper.addPending(coinsToUp);
            if (textCoins != null) textCoins.Text = "+" + N(coinsToUp);
            StartRoutine(CoinStream.Run(coinEffectPref, coinsNewCoins, coinsUpMeter, textCoinDown, paquetCoin,
                coinsToUp, flight: null, gap: 0.1f));
        }
        else paquetCoin?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        if (finishCoins == 0) return;
        // With 8 of 20 coins landed, 12 are still pending and min(20, 12) is paid.
        CoinsHelper.payStreamRest(coinsToUp);
        finishCoins = 0;
    }

    public void openLeaderBoard() => PlayGames.showLeaderBoardGameMode();
    public void openAchivements() => PlayGames.showArchivementsStatic();

    public void sharePoints() =>
        Util.share(Idioma.getText("compartir_punts").Replace("#appname", AppInfo.ProductName)
            .Replace("{score}", N(GamePref.getPoints())));

    public void buttonClickSiguiente() => SceneManagerTavro.goToScene(GamePref.getGameMode());

    protected override void OnFrame()
    {
        var input = World.Input;
        // Enter must not leave the screen from under an open dialog.
        if (input.KeyDown(Key.Enter) && World.FindWithTag("Modal").Count == 0) buttonClickSiguiente();
    }
}
