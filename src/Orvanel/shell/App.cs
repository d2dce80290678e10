namespace Orvanel;

/// <summary>
/// Prepares a run: the build's advert and debug switches, the first language, the welcome coins once.
/// <see cref="StartRun"/> does all of it at boot, whatever the first scene; the behaviour on the menu repeats
/// the switches, which default to the build configuration and which a layout may still set.
/// </summary>
public sealed class App : Engine.Behaviour
{
    public const int WelcomeCoins = 250;
    static bool pendingSettled;

    /// <summary>Lets a test start a run of its own.</summary>
    public static void ResetRun() => pendingSettled = false;

    public bool isAdsFree = GameConfig.GetBool("app.isAdsFree", false);
    // Off unless the build says otherwise: the debug log writes every right answer.
    public bool isDebugTavro = GameConfig.GetBool("app.isDebugTavro", false);

    public static bool isFirstCoins() => Prefs.GetInt(AppParams.firtsTimeCoins, 0) == 0;

    public static void saveFirstCoins(bool firtsCoins) => Prefs.SetInt(AppParams.firtsTimeCoins, firtsCoins ? 1 : 0);

    /// <summary>The start-up duties of a run, done once at boot before the first scene opens.</summary>
    public static void StartRun()
    {
        Switches(GameConfig.GetBool("app.isAdsFree", false), GameConfig.GetBool("app.isDebugTavro", false));
        Duties();
        GiveWelcomeCoins();
    }

    static void Switches(bool adsFree, bool debug)
    {
        if (adsFree) Admob.setIsAdmob(false);
        Logs.isDebug = debug;
    }

    static void Duties()
    {
        if (!Idioma.isSavedIdioma()) Idioma.saveIdioma();
        // A coin stream cut short by a killed process is paid before any new one starts.
        if (!pendingSettled) CoinsHelper.settlePendingAtStart();
        pendingSettled = true;
    }

    static void GiveWelcomeCoins()
    {
        if (!isFirstCoins()) return;
        // Flag and coins in one commit: a kill between them can neither lose the gift nor pay it twice.
        Prefs.Transaction(() =>
        {
            saveFirstCoins(true);
            CoinsHelper.upCoins(WelcomeCoins);
        });
    }

    protected override void OnCreated()
    {
        Switches(isAdsFree, isDebugTavro);
        Duties();
    }

    protected override void OnStarted() => GiveWelcomeCoins();
}
