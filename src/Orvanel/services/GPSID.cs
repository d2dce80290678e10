/*
 * Supplies the ids of the leaderboard and the achievements from the build configuration and lists
 * them as catalog items. Each property passes its own name to Id, which uses it both as the end of
 * the configuration key and as the fallback, so renaming a property changes the setting it reads.
 * Catalog joins name, id, kind and, for counted achievements, the number of steps. Nothing is
 * cached here: each read asks GameConfig again.
 */
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// Ids of the leaderboard and the achievements, as the services console issued them. They are build
/// configuration ("gameServices.ids.NAME"); the name itself stands in when a build leaves one out.
/// </summary>
public static class GPSID
{
    /// <summary>
    /// Reads "gameServices.ids.leaderboard_high_score" and gives "leaderboard_high_score" when that
    /// setting is missing.
    /// </summary>
    public static string leaderboard_high_score => Id(nameof(leaderboard_high_score));

    public static string achievement_10_coins => Id(nameof(achievement_10_coins));
    public static string achievement_20_coins => Id(nameof(achievement_20_coins));
    public static string achievement_50_coins => Id(nameof(achievement_50_coins));
    public static string achievement_80_coins => Id(nameof(achievement_80_coins));
    public static string achievement_100_coins => Id(nameof(achievement_100_coins));
    public static string achievement_150_coins => Id(nameof(achievement_150_coins));
    public static string achievement_200_coins => Id(nameof(achievement_200_coins));
    public static string achievement_500_bucks => Id(nameof(achievement_500_bucks));
    public static string achievement_1000_bucks => Id(nameof(achievement_1000_bucks));
    public static string achievement_2500_bucks => Id(nameof(achievement_2500_bucks));
    public static string achievement_5000_bucks => Id(nameof(achievement_5000_bucks));
    public static string achievement_5_extra_spins => Id(nameof(achievement_5_extra_spins));
    public static string achievement_7_extra_spins => Id(nameof(achievement_7_extra_spins));
    /// <summary>
    /// The double underscore is part of the configuration key; with a single one, another setting
    /// would be read.
    /// </summary>
    public static string achievement__5000_coins => Id(nameof(achievement__5000_coins));
    public static string achievement__10000_coins => Id(nameof(achievement__10000_coins));
    public static string achievement__25000_coins => Id(nameof(achievement__25000_coins));
    public static string achievement__50000_coins => Id(nameof(achievement__50000_coins));
    public static string achievement_10_rummys => Id(nameof(achievement_10_rummys));
    public static string achievement_100_rummys => Id(nameof(achievement_100_rummys));
    public static string achievement_1000_rummys => Id(nameof(achievement_1000_rummys));

    /// <summary>
    /// Both prefixes end in a dot because the name is appended directly.
    /// </summary>
    public const string IdsGroup = "gameServices.ids.";
    public const string StepsGroup = "gameServices.steps.";

    static string Id(string name) => GameConfig.Get(IdsGroup + name, name);

    /// <summary>Steps at which an incremental achievement completes.</summary>
    public static int Steps(string name, int fallback) => Math.Max(1, GameConfig.GetInt(StepsGroup + name, fallback));

    /// <summary>The leaderboard and the achievements in the order the achievements screen lists them.</summary>
    public static IReadOnlyList<GameServiceItem> Catalog()
    {
        // Passes no step count, as such an achievement is either locked or unlocked.
        static GameServiceItem Unlock(string name) => new(name, Id(name), GameServiceKind.Achievement);
        // The fallback applies when no step count is configured. Steps raises the result to at
        // least 1, so a configured 0 or -5 becomes 1 and later divisions by the total stay
        // defined.
        static GameServiceItem Counted(string name, int fallback) =>
            new(name, Id(name), GameServiceKind.IncrementalAchievement, Steps(name, fallback));
        // The list is written by hand, so a new property shows up only once it has an entry here,
        // and moving an entry moves its row on screen. The fallback steps are independent of the
        // names: achievement__5000_coins counts to 10, while the three rummy entries count to the
        // number they are named after.
        return
        [
            new(nameof(leaderboard_high_score), leaderboard_high_score, GameServiceKind.Leaderboard),
            Unlock(nameof(achievement_10_coins)),
            Unlock(nameof(achievement_20_coins)),
            Unlock(nameof(achievement_50_coins)),
            Unlock(nameof(achievement_80_coins)),
            Unlock(nameof(achievement_100_coins)),
            Unlock(nameof(achievement_150_coins)),
            Unlock(nameof(achievement_200_coins)),
            Unlock(nameof(achievement_500_bucks)),
            Unlock(nameof(achievement_1000_bucks)),
            Unlock(nameof(achievement_2500_bucks)),
            Unlock(nameof(achievement_5000_bucks)),
            Unlock(nameof(achievement_5_extra_spins)),
            Unlock(nameof(achievement_7_extra_spins)),
            Counted(nameof(achievement__5000_coins), 10),
            Unlock(nameof(achievement__10000_coins)),
            Unlock(nameof(achievement__25000_coins)),
            Unlock(nameof(achievement__50000_coins)),
            Counted(nameof(achievement_10_rummys), 10),
            Counted(nameof(achievement_100_rummys), 100),
            Counted(nameof(achievement_1000_rummys), 1000),
        ];
    }
}
