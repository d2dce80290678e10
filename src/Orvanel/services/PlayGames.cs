using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// The game services seen from the game: the sign-in button and the signed-in panel of a menu, the automatic
/// sign-in at start, and the score and achievement requests of the board and the finish screen.
/// </summary>
public sealed class PlayGames : Behaviour
{
    public const string FirstTimeKey = "isFirtstTimeAutomatic";
    public const string AutomaticKey = "automaticSignIN";

    /// <summary>Shown while signed in; holds "ButtonLeaderBoard" and "ButtonArchievements".</summary>
    public Element? panelIsSignIn;
    /// <summary>Shown while signed out.</summary>
    public Element? buttonSignIn;
    /// <summary>Picture of the sign-in button on iOS and macOS; none keeps the house button.</summary>
    public string? gameCenterSignIN;

    public static Element? panelSignInStatic;
    public static Button? buttonsIsSignInStatic;
    public static Button? buttonLeaderBoard;
    public static Button? buttonArchievements;

    static IGameServicesClient? client;

    /// <summary>The active game-services client. Until a program installs one, a client that saves nothing.</summary>
    public static IGameServicesClient Client
    {
        get => client ??= LocalGameServices.InMemory();
        set => client = value;
    }

    /// <summary>Ends the installed client; the next use starts one that saves nothing.</summary>
    public static void ResetClient()
    {
        (client as IDisposable)?.Dispose();
        client = null;
        panelSignInStatic = null;
        buttonsIsSignInStatic = buttonLeaderBoard = buttonArchievements = null;
    }

    protected override void OnCreated()
    {
        panelIsSignIn?.SetActive(false);
        buttonSignIn?.SetActive(true);
        panelSignInStatic = panelIsSignIn;
        buttonsIsSignInStatic = buttonSignIn?.Get<Button>();

        if (Platform.isIPhone() && gameCenterSignIN != null && buttonSignIn?.Get<Image>() is { } picture)
            picture.Picture = gameCenterSignIN;

        buttonsIsSignInStatic?.AddClick(InicioSesionGooglePlayStatic);

        buttonLeaderBoard = panelIsSignIn?.Find("ButtonLeaderBoard")?.Get<Button>();
        buttonLeaderBoard?.AddClick(showLeaderBoardStatic);
        buttonArchievements = panelIsSignIn?.Find("ButtonArchievements")?.Get<Button>();
        buttonArchievements?.AddClick(showArchivementsStatic);

        Client.DebugLogging = false;
    }

    protected override void OnStarted()
    {
        if (automaticSignIN())
        {
            setAutomaticSignIN(true);
            InicioSesionGooglePlayStatic();
        }
    }

    public static void InicioSesionGooglePlayStatic() => Client.Authenticate(OnSignIn);

    static void OnSignIn(bool success)
    {
        Show(panelSignInStatic, success);
        Show(buttonsIsSignInStatic?.Element, !success);
        if (success) setAutomaticSignIN(false);
    }

    // The statics may belong to a menu that has closed since the request.
    static void Show(Element? e, bool on)
    {
        if (e != null && !e.IsDestroyed) e.SetActive(on);
    }

    /// <summary>
    /// The first launch always tries; later launches try only when a sign-in has succeeded since the last
    /// automatic attempt began, so a cancelled one is not repeated.
    /// </summary>
    public static bool automaticSignIN()
    {
        if (isFirtstTimeAutomatic())
        {
            saveFirstTime(true);
            return true;
        }
        return Prefs.GetInt(AutomaticKey, 0) == 0;
    }

    public static void setAutomaticSignIN(bool automaticSignIN) => Prefs.SetInt(AutomaticKey, automaticSignIN ? 1 : 0);

    public static bool isFirtstTimeAutomatic() => Prefs.GetInt(FirstTimeKey, 0) == 0;

    public static void saveFirstTime(bool firtsTime) => Prefs.SetInt(FirstTimeKey, firtsTime ? 1 : 0);

    public static void showLeaderBoardStatic()
    {
        bool signedIn = Client.IsAuthenticated;
        PlatformLog.Info(signedIn ? "True" : "False");
        if (signedIn) Client.ShowLeaderboards();
        else InicioSesionGooglePlayStatic();
    }

    public static void showLeaderBoard(string id)
    {
        if (Client.IsAuthenticated) Client.ShowLeaderboard(id);
        else InicioSesionGooglePlayStatic();
    }

    public static void showLeaderBoardGameMode()
    {
        if (GamePref.getGameMode() == GamePref.TEMA_JOC_1) showLeaderBoard(GPSID.leaderboard_high_score);
    }

    public static void showArchivementsStatic()
    {
        bool signedIn = Client.IsAuthenticated;
        PlatformLog.Info(signedIn ? "True" : "False");
        if (signedIn) Client.ShowAchievements();
        else InicioSesionGooglePlayStatic();
    }

    public void showLeaderBoard() => showLeaderBoardStatic();

    public void showArchivements() => showArchivementsStatic();

    public static void reportScore(int poins)
    {
        if (GamePref.getGameMode() == GamePref.TEMA_JOC_1) reportScore(poins, GPSID.leaderboard_high_score);
    }

    static void reportScore(int points, string id) => Client.ReportScore(points, PlatformId(id), _ => { });

    /// <summary>Unlocks the coin achievement of a prize of exactly that value; other values do nothing.</summary>
    public static void unlockArchievement(int premi)
    {
        string? id = premi switch
        {
            10 => GPSID.achievement_10_coins,
            20 => GPSID.achievement_20_coins,
            50 => GPSID.achievement_50_coins,
            80 => GPSID.achievement_80_coins,
            100 => GPSID.achievement_100_coins,
            150 => GPSID.achievement_150_coins,
            200 => GPSID.achievement_200_coins,
            500 => GPSID.achievement_500_bucks,
            1000 => GPSID.achievement_1000_bucks,
            2500 => GPSID.achievement_2500_bucks,
            5000 => GPSID.achievement_5000_bucks,
            _ => null,
        };
        if (id != null) unlockArchievement(id);
    }

    public static void unlockArchievementSpins(int Spins)
    {
        if (Spins == 5) unlockArchievement(GPSID.achievement_5_extra_spins);
        else if (Spins == 7) unlockArchievement(GPSID.achievement_7_extra_spins);
    }

    public static void unlockArchievementWharmmies()
    {
        unlockArchievementIncrementBy1(GPSID.achievement_10_rummys);
        unlockArchievementIncrementBy1(GPSID.achievement_100_rummys);
        unlockArchievementIncrementBy1(GPSID.achievement_1000_rummys);
    }

    public static void unlockArchievementFinishPoints(int premi)
    {
        if (premi >= 10000)
        {
            unlockArchievement(GPSID.achievement__10000_coins);
            if (premi >= 25000)
            {
                unlockArchievement(GPSID.achievement__25000_coins);
                if (premi >= 50000) unlockArchievement(GPSID.achievement__50000_coins);
            }
        }
        else if (premi < 5000) return;
        unlockArchievementIncrementBy1(GPSID.achievement__5000_coins);
    }

    public static void unlockArchievementIncrementBy1(string id) => unlockArchievementIncrement(id, 1);

    public static void unlockArchievementIncrement(string id, int steps) => Client.IncrementAchievement(id, steps, _ => { });

    static void unlockArchievement(string id) => Client.ReportProgress(PlatformId(id), 100.0, _ => { });

    // Ids on iOS are issued without "_".
    static string PlatformId(string id) => (Platform.isIPhone() ? id.Replace("_", "") : id).Trim();
}

/// <summary>Shows "Signed in as NAME" in its label while shown, in the current language.</summary>
public sealed class SignedInName : Behaviour
{
    string shown = "";

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var name = PlayGames.Client.PlayerName;
        var text = name == null ? "" : GameServicesScreens.SignedInText(name);
        if (text == shown) return;
        shown = text;
        var label = Element.Get<Label>();
        if (label != null) label.Text = text;
    }
}
