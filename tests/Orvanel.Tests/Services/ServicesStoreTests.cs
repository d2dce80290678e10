/*
 * Checks that the services file keeps its contents between two openings of the same folder, and
 * that a damaged file is set aside and replaced by a working one. The first opening is disposed
 * before the second begins, so the later checks read what reached the disk.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Services;

public sealed class ServicesStoreTests : IDisposable
{
    readonly TempDir dir = new();

    /// <summary>
    /// The achievement and leaderboard ids used below come from the shipped configuration, so it is
    /// loaded before any test runs.
    /// </summary>
    public ServicesStoreTests() => GameConfig.Load(RepoPaths.Assets);

    public void Dispose() => dir.Dispose();

    string DbPath => dir.File(ServicesStore.FileName);

    [Fact]
    public void Profile_scores_and_achievements_survive_a_reopen()
    {
        var at = new DateTime(2025, 5, 1, 8, 30, 0, DateTimeKind.Utc);
        using (var s = LocalGameServices.Open(dir.Path))
        {
            s.Clock = () => at;
            // Reported before a profile exists; the reopened store must list it under Ana.
            s.ReportScore(700, GPSID.leaderboard_high_score, _ => { });
            s.Store.CreateProfile("Ana", at);
            s.IncrementAchievement(GPSID.achievement_10_rummys, 4, _ => { });
            s.ReportProgress(GPSID.achievement_20_coins, 100.0, _ => { });
        }
        using var again = LocalGameServices.Open(dir.Path);
        Assert.Equal("Ana", again.Store.ProfileName);
        // The profile is kept but the signed-in state is not: a new opening has to authenticate
        // again.
        Assert.False(again.IsAuthenticated);
        Assert.Equal([new ScoreEntry("Ana", 700, at)], again.Store.TopScores(GPSID.leaderboard_high_score, 10));
        Assert.Equal(4, again.Store.GetAchievement(GPSID.achievement_10_rummys).Steps);
        Assert.Equal(at, again.Store.GetAchievement(GPSID.achievement_20_coins).UnlockedAt);
    }

    [Theory]
    [InlineData("not a database at all, just words")]
    [InlineData("SQLite format 3\0 and then rubbish where the pages should be")]
    public void A_damaged_file_is_moved_aside_with_a_log_line_and_the_services_start_afresh(string content)
    {
        File.WriteAllText(DbPath, content + new string('#', 4096));
        var errors = new List<string>();
        void Listen(string level, string line) { if (level == "error") errors.Add(line); }
        PlatformLog.Written += Listen;
        try
        {
            using var s = LocalGameServices.Open(dir.Path);
            // SQLite may leave -wal and -shm companions beside the moved file; they are left out
            // so that Single counts the database alone.
            var aside = Directory.GetFiles(dir.Path, ServicesStore.FileName + ".broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.StartsWith(content, File.ReadAllText(Assert.Single(aside)));
            Assert.Contains(errors, e => e.Contains(DbPath) && e.Contains("moved it to"));
            Assert.Null(s.Store.ProfileName);

            bool saved = false;
            s.IncrementAchievement(GPSID.achievement_10_rummys, 1, ok => saved = ok);
            Assert.True(saved);
        }
        finally { PlatformLog.Written -= Listen; }
        using var again = LocalGameServices.Open(dir.Path);
        Assert.Equal(1, again.Store.GetAchievement(GPSID.achievement_10_rummys).Steps);
    }
}
