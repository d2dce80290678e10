/*
 * Checks which achievements and scores the static PlayGames calls record, by reading them back
 * from the local services file. ServicesWorld makes its own LocalGameServices the client of
 * PlayGames, so a call made here ends in a fresh temporary folder. Most tests neither launch the
 * menu nor sign in, since unlocks and steps are recorded without a player. The last tests call the
 * services directly, to check how ids are matched and refused, and compare the id catalog with the
 * shipped configuration.
 */
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Services;

/// <summary>Which requests the board and the finish screen make, as the local services file records them.</summary>
public sealed class AchievementRulesTests : IDisposable
{
    readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(75, null)]
    [InlineData(100, "achievement_100_coins")]
    [InlineData(10, "achievement_10_coins")]
    [InlineData(80, "achievement_80_coins")]
    [InlineData(500, "achievement_500_bucks")]
    [InlineData(5000, "achievement_5000_bucks")]
    [InlineData(0, null)]
    [InlineData(250, null)]
    public void A_coin_prize_unlocks_only_the_achievement_of_its_exact_value(int prize, string? expected)
    {
        PlayGames.unlockArchievement(prize);
        // Compares the whole list, so an extra unlock fails as well as a missing one. A prize of
        // 250 lies between two rewarded values and must give nothing.
        Assert.Equal(expected == null ? [] : new[] { expected }, world.Unlocked());
    }

    [Theory]
    [InlineData(5, "achievement_5_extra_spins")]
    [InlineData(7, "achievement_7_extra_spins")]
    [InlineData(6, null)]
    [InlineData(3, null)]
    public void Spins_left_after_a_spin_prize(int spinsLeft, string? expected)
    {
        PlayGames.unlockArchievementSpins(spinsLeft);
        Assert.Equal(expected == null ? [] : new[] { expected }, world.Unlocked());
    }

    [Fact]
    public void Every_whammy_counts_once_on_each_whammy_achievement_until_the_first_completes()
    {
        PlayGames.unlockArchievementWharmmies();
        Assert.Equal(1, world.Progress("achievement_10_rummys").Steps);
        Assert.Equal(1, world.Progress("achievement_100_rummys").Steps);
        Assert.Equal(1, world.Progress("achievement_1000_rummys").Steps);
        Assert.Empty(world.Unlocked());

        // The count is already 1 here. Pass i of the loop adds step i + 2 and only then moves the
        // clock, so step 10 falls in pass 8, at first plus 8 minutes, and the last pass brings the
        // longer counters to 12.
        var first = world.Now;
        for (int i = 0; i < 11; i++)
        {
            PlayGames.unlockArchievementWharmmies();
            world.Now = world.Now.AddMinutes(1);
        }
        // Ten completes the first; more steps neither overflow it nor move its date.
        var ten = world.Progress("achievement_10_rummys");
        Assert.Equal(10, ten.Steps);
        Assert.Equal(first.AddMinutes(8), ten.UnlockedAt);
        Assert.Equal(12, world.Progress("achievement_100_rummys").Steps);
        Assert.Equal(12, world.Progress("achievement_1000_rummys").Steps);
        Assert.Equal(["achievement_10_rummys"], world.Unlocked());
    }

    [Theory]
    [InlineData(4999, 0, new string[0])]
    [InlineData(5000, 1, new string[0])]
    [InlineData(9999, 1, new string[0])]
    [InlineData(10000, 1, new[] { "achievement__10000_coins" })]
    [InlineData(30000, 1, new[] { "achievement__10000_coins", "achievement__25000_coins" })]
    [InlineData(50000, 1, new[] { "achievement__10000_coins", "achievement__25000_coins", "achievement__50000_coins" })]
    public void Game_end_points(int points, int gamesCounted, string[] unlocked)
    {
        // A game of 5000 points or more adds one step to achievement__5000_coins, however high the
        // score. That one needs ten such games, so it is missing from the unlocked lists. The
        // others unlock at once and add up: 30000 points pass both 10000 and 25000.
        PlayGames.unlockArchievementFinishPoints(points);
        Assert.Equal(gamesCounted, world.Progress("achievement__5000_coins").Steps);
        Assert.Equal(unlocked, world.Unlocked());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Outside_game_mode_1_no_score_is_reported_and_the_leaderboard_button_does_nothing(int mode)
    {
        world.Launch();
        // Signed in first, so that the mode is the only thing left that can hold back the score
        // and the screen.
        world.SignInAs("Ana");
        GamePref.saveGameMode(mode);
        PlayGames.reportScore(4200);
        PlayGames.showLeaderBoardGameMode();
        world.Host.Frame();
        Assert.Empty(world.Services.Store.TopScores(GPSID.leaderboard_high_score, 10));
        Assert.Null(world.Find("LeaderboardScreen"));

        // The same two calls now succeed, which shows that the empty results above came from the
        // mode and not from a broken set-up.
        GamePref.saveGameMode(GamePref.TEMA_JOC_1);
        PlayGames.reportScore(4200);
        PlayGames.showLeaderBoardGameMode();
        world.Host.Frame();
        Assert.Equal(4200, Assert.Single(world.Services.Store.TopScores(GPSID.leaderboard_high_score, 10)).Score);
        Assert.NotNull(world.Find("LeaderboardScreen"));
    }

    [Fact]
    public void Ids_sent_without_their_underscores_reach_the_same_entries()
    {
        // On iOS and macOS unlocks and scores go out without "_", increments with it.
        var bare = GPSID.achievement_100_coins.Replace("_", "");
        // Without an underscore in the id, the rest of the test would prove nothing.
        Assert.NotEqual(GPSID.achievement_100_coins, bare);
        // The spaces around the id must be ignored too.
        world.Services.ReportProgress(" " + bare + " ", 100.0, ok => Assert.True(ok));
        world.Services.IncrementAchievement(GPSID.achievement_10_rummys, 3, ok => Assert.True(ok));
        world.Services.ReportScore(900, GPSID.leaderboard_high_score.Replace("_", ""), ok => Assert.True(ok));
        Assert.Equal(["achievement_100_coins"], world.Unlocked());
        Assert.Equal(3, world.Progress("achievement_10_rummys").Steps);
        Assert.Single(world.Services.Store.TopScores(GPSID.leaderboard_high_score, 10));
    }

    [Fact]
    public void Unknown_ids_and_wrong_kinds_are_refused_and_leave_nothing()
    {
        // Refused in turn: an unknown id, steps on an achievement that has none, a score sent to
        // an achievement, and an increment of zero. The answers are compared right after the
        // calls, so the callbacks must run before the calls return.
        var answers = new List<bool>();
        world.Services.ReportProgress("CgkInotours_EAIQZZ", 100.0, answers.Add);
        world.Services.IncrementAchievement(GPSID.achievement_100_coins, 1, answers.Add);
        world.Services.ReportScore(500, GPSID.achievement_10_coins, answers.Add);
        world.Services.IncrementAchievement(GPSID.achievement_10_rummys, 0, answers.Add);
        Assert.Equal([false, false, false, false], answers);
        Assert.Empty(world.Unlocked());
        Assert.Equal(0, world.Progress("achievement_10_rummys").Steps);
    }

    [Fact]
    public void Shipped_configuration_gives_every_id_and_the_step_counts()
    {
        var catalog = GPSID.Catalog();
        // Twenty achievements and one leaderboard.
        Assert.Equal(21, catalog.Count);
        Assert.All(catalog, i => Assert.Equal(18, i.Id.Length));
        Assert.Equal(21, catalog.Select(i => i.Id).Distinct().Count());
        // Looks up each key in the configuration that ServicesWorld loaded and expects the
        // catalog's id, in the same order.
        Assert.Equal(catalog.Select(i => i.Id), catalog.Select(i => i.Key).Select(k => GameConfig.Find(GPSID.IdsGroup + k)));
        Assert.Equal(
            [("achievement__5000_coins", 10), ("achievement_10_rummys", 10), ("achievement_100_rummys", 100), ("achievement_1000_rummys", 1000)],
            catalog.Where(i => i.Kind == GameServiceKind.IncrementalAchievement).Select(i => (i.Key, i.TotalSteps)));
        // Every achievement has its texts in the translation table.
        foreach (var i in catalog.Where(i => i.Kind != GameServiceKind.Leaderboard))
        {
            // A look-up that finds no text is expected to give back its key, so a result that
            // differs from the key means the text exists.
            Assert.NotEqual(i.Key + "_title", Idioma.getText(i.Key + "_title"));
            Assert.NotEqual(i.Key + "_desc", Idioma.getText(i.Key + "_desc"));
        }
    }
}
