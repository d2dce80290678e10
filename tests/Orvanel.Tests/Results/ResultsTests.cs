/*
 * Checks how coins are paid on the finish screen and by the daily gift, running the whole game in
 * a headless GameHost. A test stages saved values, opens a scene, advances game time and then
 * compares element texts with the stored balance. Coins fly one by one, so a payment is split for
 * a while between the balance and a pending amount; several tests interrupt the flight and expect
 * the total to come out exact. The gift tests also replace the static clock of DailyCoinsManager,
 * which has to be put back afterwards.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Results;

public sealed class FinishScreenTests : IDisposable
{
    GameHost? game;
    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The values are saved in the stage callback because the finish scene reads them when it
    /// opens; saving them after the constructor would be too late. The single frame lets the scene
    /// start, and the host is kept in the field so that Dispose can close it.
    /// </summary>
    GameHost Finish(int points, int best = 0, int coins = 0)
    {
        game = new GameHost(SceneCatalog.FinishScene, stage: () =>
        {
            GamePref.saveGameMode(1);
            GamePref.savePoints(points);
            Prefs.SetInt("2en", best);
            CoinsHelper.saveCoins(coins);
        });
        game.Host.Frame();
        return game;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_pay_no_reward(int points)
    {
        var g = Finish(points, coins: 5);
        g.Host.Advance(4);
        Assert.Equal(5, CoinsHelper.getCoins());
        Assert.False(g.Get("Canvas/Reward/PaquetCoin").ActiveSelf);
    }

    [Fact]
    public void Two_points_pay_twenty_coins_one_by_one()
    {
        var g = Finish(2, coins: 5);
        Assert.Equal("+20", g.Text("Canvas/Reward/PaquetCoin/TextCoins"));
        // The label counts coins as they leave and the balance counts them as they land. At 1.05
        // one has left (+19) but the balance is still 5; by 1.55 two to five have landed; by 4.05
        // all twenty have, giving 25.
        g.Host.Advance(1.05f);
        Assert.Equal("+19", g.Text("Canvas/Reward/PaquetCoin/TextCoins"));
        Assert.Equal(5, CoinsHelper.getCoins());
        g.Host.Advance(0.5f);
        Assert.InRange(CoinsHelper.getCoins(), 7, 10);
        g.Host.Advance(2.5f);
        Assert.Equal(25, CoinsHelper.getCoins());
        Assert.Equal("", g.Text("Canvas/Reward/PaquetCoin/TextCoins"));
        Assert.False(g.Get("Canvas/Reward/PaquetCoin").ActiveSelf);
        Assert.Equal("25", g.Text("Canvas/Coins/Text"));
        Assert.Equal(0, CoinsHelper.getPending());
    }

    [Fact]
    public void Leaving_before_the_coins_land_still_pays_the_whole_reward()
    {
        var g = Finish(300, coins: 40);
        g.Host.Advance(1.5f);
        Assert.True(CoinsHelper.getCoins() < 60);
        // Leaving must settle what is still in the air: 40 + 20 = 60, with nothing left pending to
        // be paid a second time.
        SceneManagerTavro.openSceneStatic(SceneCatalog.ShopScene);
        g.Host.Frame();
        Assert.Equal(60, CoinsHelper.getCoins());
        Assert.Equal(0, CoinsHelper.getPending());
    }

    [Fact]
    public void Quitting_during_the_stream_pays_the_whole_reward()
    {
        var g = Finish(300, coins: 0);
        g.Host.Advance(1.3f);
        g.Host.Quit();
        Assert.Equal(20, CoinsHelper.getCoins());
    }

    [Fact]
    public void Coins_owed_by_a_killed_process_are_paid_at_the_next_start()
    {
        var g = Finish(300, coins: 0);
        g.Host.Advance(1.5f);
        int landed = CoinsHelper.getCoins();
        Assert.InRange(landed, 1, 19);
        // The data folder is copied while the run is still alive and partly paid, since a normal
        // close would not stand for a killed process.
        using var crash = TempDir.CopyOf(g.Dir.Path);
        g.Dispose();
        // Cleared so that the class's Dispose does not dispose the same host again.
        game = null;

        using var next = new GameHost(copyDataFrom: crash.Path);
        next.Host.Frame();
        // The owed coins are paid (the welcome coins went at the first boot); what is pending now is only the
        // new day's gift, still in the air.
        Assert.Equal(20, CoinsHelper.getCoins());
        Assert.Equal(DailyCoinsManager.coinsToUp, CoinsHelper.getPending());
    }

    [Theory]
    [InlineData(999, "mal")]
    [InlineData(1000, "regular")]
    [InlineData(4999, "regular")]
    [InlineData(5000, "muyBien")]
    public void The_phrase_follows_the_points(int points, string stem)
    {
        var g = Finish(points);
        var phrase = g.Text("Canvas/Card/TextCompleto");
        // The bands start at 1000 and 5000 points, so 999 and 4999 are the last values of the
        // lower ones. A phrase may be any of its group, whose keys are numbered from 1, such as
        // mal1 up to mal followed by nMal.
        int n = stem switch { "mal" => Frases.nMal, "regular" => Frases.nRegular, _ => Frases.nMuyBien };
        var group = Enumerable.Range(1, n).Select(i => Idioma.getText(stem + i)).ToList();
        Assert.Contains(phrase, group);
    }

    [Theory]
    [InlineData("")]
    [InlineData("xx")]
    [InlineData("EN ")]
    public void A_saved_language_that_is_none_of_the_fourteen_still_gets_a_phrase_in_the_first_column(string code)
    {
        game = new GameHost(SceneCatalog.FinishScene, stage: () =>
        {
            Prefs.SetString(Idioma.IDIOMA, code);
            // The loaded table is dropped so that the next text look-up works from the language
            // code just saved.
            Idioma.clearTable();
            GamePref.savePoints(300);
        });
        game.Host.Advance(1);
        var phrases = Enumerable.Range(1, Frases.nMal).Select(i => Idioma.getText("mal" + i)).ToList();
        Assert.Contains(game.Text("Canvas/Card/TextCompleto"), phrases);
        // Guards the check above: if look-ups merely echoed their keys, the phrase and the list
        // would agree without any text having been found.
        Assert.DoesNotContain("mal1", phrases);
    }

    [Fact]
    public void The_best_score_is_kept_and_shown()
    {
        var g = Finish(2500, best: 3000);
        Assert.Equal(Idioma.getText("score_best") + " 3,000", g.Text("Canvas/Card/TextBest"));
        Assert.Equal(Idioma.getText("score_actual") + " 2,500", g.Text("Canvas/Card/TextActual"));
        Assert.Equal(3000, GamePref.getBestScore());
    }

    [Fact]
    public void Next_starts_a_new_game_in_the_same_mode()
    {
        var g = Finish(700);
        Assert.True(g.Host.Click("Canvas/ButtonNext"));
        g.Host.Frame();
        Assert.Equal(SceneCatalog.GameScene, g.Host.SceneName);
        // The level and points start over while the mode staged by Finish is carried along.
        Assert.Equal(1, GamePref.getNivell());
        Assert.Equal(0, GamePref.getPoints());
        Assert.Equal(1, GamePref.getGameMode());
    }

    [Fact]
    public void Share_puts_the_points_on_the_clipboard()
    {
        var g = Finish(1234);
        g.Host.Click("Canvas/Buttons/ButtonShare");
        var text = Orvanel.PlatformServices.Outside.Clipboard.GetText();
        Assert.Contains("1,234", text);
        Assert.Contains(AppInfo.ProductName, text);
        // The placeholder must have been replaced by the product name, not sent along with it.
        Assert.DoesNotContain("#appname", text);
    }
}

public sealed class DailyGiftTests : IDisposable
{
    /// <summary>
    /// Late evening on purpose: two more hours stay within the same day, and a little more crosses
    /// midnight.
    /// </summary>
    DateTime now = new(2026, 12, 22, 21, 30, 0);
    readonly GameHost game;

    public DailyGiftTests()
    {
        // The clock is replaced before the host is built, because the menu may already ask for the
        // date in its first frames. The lambda reads the field, so a test moves time just by
        // assigning now.
        DailyCoinsManager.Now = () => now;
        game = new GameHost();
        game.Host.Frames(2);
    }

    public void Dispose()
    {
        game.Dispose();
        DailyCoinsManager.Now = () => DateTime.Now;
    }

    /// <summary>
    /// Goes by way of the finish scene so that the menu is opened anew and compares the date again;
    /// set now before calling it.
    /// </summary>
    void Reopen()
    {
        SceneManagerTavro.openSceneStatic(SceneManagerTavro.FinishScene);
        SceneManagerTavro.openSceneStatic(SceneManagerTavro.MainScene);
        game.Host.Frame();
    }

    int Coins => CoinsHelper.getCoins();

    [Fact]
    public void A_fresh_install_gets_the_gift_once_a_day()
    {
        int start = Coins - App.WelcomeCoins;
        game.Host.Advance(4);
        Assert.Equal(DateTime.Parse("2026-12-22").Ticks, DailyCoinsManager.getTicks());
        int afterFirst = Coins;
        // The welcome coins cancel out: start already has them subtracted, so this compares the
        // balance after the flight with the balance before it.
        Assert.Equal(DailyCoinsManager.coinsToUp, afterFirst - App.WelcomeCoins - start);

        now = now.AddHours(2);   // 23:30, same day
        Reopen();
        game.Host.Advance(4);
        Assert.Equal(afterFirst, Coins);

        // Only 35 minutes after the previous visit, yet it pays: the gift goes by calendar date,
        // not by 24 hours elapsed.
        now = new DateTime(2026, 12, 23, 0, 5, 0);
        Reopen();
        game.Host.Advance(4);
        Assert.Equal(afterFirst + 10, Coins);
    }

    [Fact]
    public void A_clock_set_back_gives_nothing_until_the_date_passes_the_last_gift()
    {
        game.Host.Advance(4);
        int coins = Coins;
        // Two days back, then forward to the gift's own day: neither pays, so a date that merely
        // differs from the stored one is not enough. Only the day after it pays 10.
        now = now.AddDays(-2);
        Reopen(); game.Host.Advance(4);
        now = now.AddDays(2);
        Reopen(); game.Host.Advance(4);
        Assert.Equal(coins, Coins);
        now = now.AddDays(1);
        Reopen(); game.Host.Advance(4);
        Assert.Equal(coins + 10, Coins);
    }

    [Fact]
    public void Leaving_while_the_coins_fly_credits_exactly_the_gift_even_beside_the_welcome_coins()
    {
        game.Host.Advance(1.2f);
        Assert.True(CoinsHelper.getPending() > 0);
        SceneManagerTavro.openSceneStatic(SceneCatalog.ShopScene);
        game.Host.Frame();
        Assert.Equal(App.WelcomeCoins + DailyCoinsManager.coinsToUp, Coins);
        Assert.Equal(0, CoinsHelper.getPending());
    }

    [Fact]
    public void A_gift_while_a_toast_is_up_shows_no_notice_and_is_paid_when_leaving()
    {
        game.Host.Advance(4);
        now = now.AddDays(1);
        int coins = Coins;
        var root = game.Get("Canvas");
        Util.showToast(null, "hello", 1.5f);
        // Switching the canvas off and on restarts the menu within the same scene, so the toast is
        // still up when the gift falls due. Reopen would change scenes instead.
        root.SetActive(false);
        root.SetActive(true);
        game.Host.Frame();
        Assert.DoesNotContain(World.FindWithTag("Toast"), t => t.Name == ResultTemplates.CanvasToastDailyCoins);
        game.Host.Advance(4);
        // The gift is owed but not yet credited; the scene change below pays it.
        Assert.Equal(coins, Coins);
        SceneManagerTavro.openSceneStatic(SceneCatalog.ShopScene);
        game.Host.Frame();
        Assert.Equal(coins + 10, Coins);
    }
}
