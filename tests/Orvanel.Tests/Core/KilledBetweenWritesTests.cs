namespace Orvanel.Tests.Core;

/// <summary>Values a player owns that change together reach the file together, whenever the game is killed.</summary>
public sealed class KilledBetweenWritesTests : IDisposable
{
    GameHost? game;
    KillPoint? kill;

    public void Dispose()
    {
        game?.Dispose();
        kill?.Dispose();
    }

    // The next start on what the kill left, once its coins have all landed.
    int CoinsAtNextStart()
    {
        Assert.NotNull(kill!.Crash);
        game!.Dispose();
        game = null;
        using var next = new GameHost(copyDataFrom: kill.Crash.Path);
        next.Host.Advance(4);
        Assert.Equal(0, CoinsHelper.getPending());
        return CoinsHelper.getCoins();
    }

    [Fact]
    public void A_kill_as_a_coin_lands_neither_loses_nor_doubles_it()
    {
        game = new GameHost(SceneCatalog.FinishScene, stage: () =>
        {
            GamePref.saveGameMode(1);
            GamePref.savePoints(300);
            CoinsHelper.saveCoins(0);
            App.saveFirstCoins(true);
            // The reward notes 20 pending; each landing coin then sets the pending amount again.
            kill = KillPoint.ArmAt(CoinsHelper.PendingKey, n: 3);
        });
        game.Host.Advance(1.5f);
        // The 20 of the reward and the next day's gift of 10, nothing more or less.
        Assert.Equal(20 + DailyCoinsManager.coinsToUp, CoinsAtNextStart());
    }

    [Fact]
    public void A_kill_as_the_daily_gift_is_granted_pays_it_once()
    {
        game = new GameHost(stage: () =>
        {
            CoinsHelper.saveCoins(0);
            App.saveFirstCoins(true);
            kill = KillPoint.ArmAt(CoinsHelper.PendingKey);
        });
        game.Host.Frame();
        Assert.Equal(DailyCoinsManager.coinsToUp, CoinsAtNextStart());
    }

    [Fact]
    public void A_kill_as_a_new_game_starts_leaves_points_and_level_of_one_game()
    {
        game = new GameHost(stage: () =>
        {
            GamePref.saveGameMode(1);
            GamePref.savePoints(700);
            GamePref.saveNivell(5);
            kill = KillPoint.ArmAtValue("POINTS_TEMA_GAME1en", 0);
        });
        game.Host.Frame();
        SceneManagerTavro.goToScene(1);
        game.Host.Frame();
        var left = kill!.Read("POINTS_TEMA_GAME1en", "NIVELL_GAMEen");
        Assert.True(left is [700, 5] or [0, 1], $"points {left[0]} with level {left[1]}");
    }
}
