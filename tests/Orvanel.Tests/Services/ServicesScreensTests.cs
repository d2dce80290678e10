/*
 * Opens the leaderboard and achievements screens from the menu's services corner and reads back
 * what they show. The path is the same throughout: Launch starts the menu and its automatic
 * sign-in dialog, SignInAs answers it, and the corner's panel then offers the two buttons. Scores
 * and unlocks go in through PlayGames, and the screens are checked by element path. Both are
 * modal: they keep clicks and Escape from the menu below.
 */
using System.Globalization;
using Orvanel.Engine;

namespace Orvanel.Tests.Services;

public sealed class ServicesScreensTests : IDisposable
{
    readonly ServicesWorld world = new();
    HeadlessHost Host => world.Host;

    const string LeaderboardButton = ServicesWorld.Corner + "/PanelSignIn/ButtonLeaderBoard";
    const string AchievementsButton = ServicesWorld.Corner + "/PanelSignIn/ButtonArchievements";
    const string Board = "LeaderboardScreen/ImageBackground";
    const string List = "AchievementsScreen/ImageBackground";

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Times are stored in UTC while the screen shows local dates, so the expected text goes
    /// through the same conversion and does not depend on the machine's time zone.
    /// </summary>
    static string Day(DateTime utc) => utc.ToLocalTime().ToString("d", CultureInfo.GetCultureInfo("en"));

    [Fact]
    public void The_leaderboard_lists_the_best_scores_with_rank_player_and_date_and_closes_by_button_or_escape()
    {
        // Needed before any report, because PlayGames drops scores made in other modes.
        GamePref.saveGameMode(GamePref.TEMA_JOC_1);
        // Reported while nobody is signed in: kept, and given to the profile made next.
        world.Launch();
        PlayGames.reportScore(800);
        // The clock has not moved since the first report, so this is the date expected beside the
        // 800.
        var firstDay = world.Now;
        world.SignInAs("Ana");

        world.Now = firstDay.AddDays(1);
        PlayGames.reportScore(5400);
        world.Now = firstDay.AddDays(2);
        PlayGames.reportScore(800);   // the same best again is not a second place
        PlayGames.reportScore(0);     // nothing scored yet
        PlayGames.reportScore(1200);

        Assert.True(Host.Click(LeaderboardButton));
        var screen = Host.Get("LeaderboardScreen");
        Assert.Equal("Modal", screen.Tag);
        Assert.Equal("High scores", Host.Text(Board + "/Title"));
        Assert.Equal("Signed in as Ana", Host.Text(Board + "/Player"));
        Assert.Equal(["Rank", "Player name", "Score", "Date"],
            new[] { "Rank", "Name", "Score", "Date" }.Select(c => Host.Text(Board + "/Header/" + c)));

        // Rows are numbered from 0 and ranks from 1, so Row0 holds rank 1.
        string[] Row(int i) => new[] { "Rank", "Name", "Score", "Date" }.Select(c => Host.Text($"{Board}/Rows/Row{i}/{c}")!).ToArray();
        Assert.Equal(["1", "Ana", "5,400", Day(firstDay.AddDays(1))], Row(0));
        Assert.Equal(["2", "Ana", "1,200", Day(firstDay.AddDays(2))], Row(1));
        // Keeps the first day's date: the 800 repeated two days later neither adds a row nor
        // renews the old one.
        Assert.Equal(["3", "Ana", "800", Day(firstDay)], Row(2));
        // Unused rows stay in the tree but are hidden, which is why Get can still find this one.
        Assert.False(Host.Get(Board + "/Rows/Row3").ActiveInHierarchy);
        Assert.False(Host.Get(Board + "/NoScores").ActiveInHierarchy);

        // The menu under the screen does not take clicks.
        Assert.False(Host.Click(AchievementsButton));
        Assert.Null(world.Find("AchievementsScreen"));

        Assert.True(Host.Click(Board + "/ButtonClose"));
        Host.Frame();
        Assert.Null(world.Find("LeaderboardScreen"));

        Assert.True(Host.Click(LeaderboardButton));
        Host.Back();
        Host.Frame();
        Assert.Null(world.Find("LeaderboardScreen"));
        // The menu's own back button quits the game, so this shows that Escape was used up by the
        // screen.
        Assert.False(Host.Runtime.HasQuit);
    }

    [Fact]
    public void An_empty_leaderboard_says_so()
    {
        world.Launch();
        world.SignInAs("Ana");
        Assert.True(Host.Click(LeaderboardButton));
        Assert.True(Host.Get(Board + "/NoScores").ActiveInHierarchy);
        Assert.Equal("No scores yet. Play a game!", Host.Text(Board + "/NoScores"));
        Assert.False(Host.Get(Board + "/Rows/Row0").ActiveInHierarchy);
    }

    [Fact]
    public void The_achievements_screen_shows_text_progress_and_state_page_by_page()
    {
        world.Launch();
        world.SignInAs("Ana");
        PlayGames.unlockArchievement(100);
        for (int i = 0; i < 3; i++) PlayGames.unlockArchievementWharmmies();

        Assert.True(Host.Click(AchievementsButton));
        Assert.Equal("Modal", Host.Get("AchievementsScreen").Tag);
        Assert.Equal("Achievements", Host.Text(List + "/Title"));
        // Only completed achievements count here; the three whammy counters under way do not.
        Assert.Equal("Unlocked: 1 / 20", Host.Text(List + "/Summary"));
        Assert.Equal("1 / 2", Host.Text(List + "/Page"));

        Assert.Equal("Small change", Host.Text(List + "/Rows/Row0/Title"));
        Assert.Equal("Win a 10-coin prize on the luck board", Host.Text(List + "/Rows/Row0/Description"));
        Assert.Equal("Locked", Host.Text(List + "/Rows/Row0/Status"));
        Assert.Equal("Triple digits", Host.Text(List + "/Rows/Row4/Title"));
        Assert.Equal("Unlocked", Host.Text(List + "/Rows/Row4/Status"));
        // An unlocked row shows no progress bar.
        Assert.False(Host.Get(List + "/Rows/Row4/Bar").ActiveInHierarchy);

        // The whammy counters are on the second page: rows 7 to 9.
        Host.Press(Key.Right);
        // Twenty achievements make two pages of ten, so Row7 here is the eighteenth in the list.
        Assert.Equal("2 / 2", Host.Text(List + "/Page"));
        Assert.Equal("Jinxed", Host.Text(List + "/Rows/Row7/Title"));
        Assert.Equal("Progress: 3/10", Host.Text(List + "/Rows/Row7/Status"));
        Assert.Equal("Progress: 3/1,000", Host.Text(List + "/Rows/Row9/Status"));
        // Three steps of ten fill 0.3 of the bar, compared to three decimals.
        Assert.Equal(0.3f, Host.Get(List + "/Rows/Row7/Bar/Fill").Get<Image>()!.FillAmount, 3);

        // Already on the last page: another press stays there and does not wrap round to the
        // first.
        Host.Press(Key.Right);
        Assert.Equal("2 / 2", Host.Text(List + "/Page"));
        Assert.True(Host.Click(List + "/ButtonPrev"));
        Assert.Equal("1 / 2", Host.Text(List + "/Page"));

        Host.Back();
        Host.Frame();
        Assert.Null(world.Find("AchievementsScreen"));
        Assert.False(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Screens_follow_the_current_language()
    {
        // Saved before the launch, so that the menu and the screens opened from it are built in
        // Spanish.
        Idioma.saveIdioma("es");
        world.Launch();
        world.SignInAs("Ana");
        PlayGames.unlockArchievement(10);
        Assert.True(Host.Click(AchievementsButton));
        Assert.Equal("Logros", Host.Text(List + "/Title"));
        Assert.Equal("Desbloqueado", Host.Text(List + "/Rows/Row0/Status"));
        Assert.Equal("Bloqueado", Host.Text(List + "/Rows/Row1/Status"));
        // Only checks that the title is no longer the English one, leaving the wording of the
        // translation free.
        Assert.NotEqual("Small change", Host.Text(List + "/Rows/Row0/Title"));
    }
}
