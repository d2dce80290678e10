namespace Orvanel;

/// <summary>
/// Prepares a run: the build's advert and debug switches, the first language, the welcome coins once.
/// The switches default to the build configuration; a layout may still set them.
/// </summary>
public sealed class App : Engine.Behaviour
{
    public const int WelcomeCoins = 250;
    static bool pendingSettled;

    /// <summary>Lets a test start a run of its own.</summary>
    public static void ResetRun() => pendingSettled = false;

    public bool isAdsFree = GameConfig.GetBool("app.isAdsFree", false);
    public bool isDebugTavro = GameConfig.GetBool("app.isDebugTavro", true);

    public static bool isFirstCoins() => Prefs.GetInt(AppParams.firtsTimeCoins, 0) == 0;

    public static void saveFirstCoins(bool firtsCoins) => Prefs.SetInt(AppParams.firtsTimeCoins, firtsCoins ? 1 : 0);

    protected override void OnCreated()
    {
        if (isAdsFree) Admob.setIsAdmob(false);
        Logs.isDebug = isDebugTavro;
        if (!Idioma.isSavedIdioma()) Idioma.saveIdioma();
        // A coin stream cut short by a killed process is paid before any new one starts.
        if (!pendingSettled) CoinsHelper.settlePendingAtStart();
        pendingSettled = true;
    }

    protected override void OnStarted()
    {
        if (!isFirstCoins()) return;
        // The flag goes first, so that a crash between the two can never pay twice.
        saveFirstCoins(true);
        CoinsHelper.upCoins(WelcomeCoins);
    }
}
