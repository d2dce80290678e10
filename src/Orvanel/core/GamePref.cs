/*
 * Keeps points, level and best score in Prefs under keys rebuilt on each call from the saved mode
 * and language, so changing either one switches which values are read and written.
 */
namespace Orvanel;

/// <summary>Progress of the game under way and the best score, per game mode and language.</summary>
public static class GamePref
{
    public const int TEMA_JOC_1 = 1;
    const string GameModeKey = "game_mode";

    public static int getGameMode() => Prefs.GetInt(GameModeKey, 0);
    public static void saveGameMode(int gamemode) => Prefs.SetInt(GameModeKey, gamemode);

    static string PointsKey => "POINTS_TEMA_GAME" + getGameMode() + Idioma.getIdioma();
    /// <summary>
    /// The mode is not part of this key, so all modes share one level per language.
    /// </summary>
    static string LevelKey => "NIVELL_GAME" + Idioma.getIdioma();
    /// <summary>
    /// Mode 3 in "en" gives "6en"; mode 0 gives "0en".
    /// </summary>
    static string BestKey => (2 * getGameMode()).ToString(System.Globalization.CultureInfo.InvariantCulture) + Idioma.getIdioma();

    public static int getPoints() => Prefs.GetInt(PointsKey, 0);
    public static void savePoints(int points) => Prefs.SetInt(PointsKey, points);

    public static int getNivell() => Prefs.GetInt(LevelKey, 1);
    public static void saveNivell(int nivell) => Prefs.SetInt(LevelKey, nivell);

    public static int getBestScore() => Prefs.GetInt(BestKey, 0);

    public static void saveBestScore(int score)
    {
        var key = BestKey;
        // Only a higher score is written; a tie or a negative first score stores nothing.
        if (Prefs.GetInt(key, 0) < score) Prefs.SetInt(key, score);
    }
}
