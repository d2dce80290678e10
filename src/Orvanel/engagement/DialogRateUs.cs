using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// Asks the player to rate the game once it has been opened often enough over enough days, unless the
/// server's message was shown in the same run. Every start of its screen counts as one launch.
/// </summary>
public sealed class DialogRateUs : Behaviour
{
    const string KeyFirstLaunch = "FirtsLaunch";
    const string KeyLaunchCount = "LaunchCount1";
    const string KeyDontShowAgain = "dontShowAgainRate2";

    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The current time; tests move it.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public Element? body;
    public Button? buttonRateNow;
    public Button? buttonNoThanks;
    public readonly int DAYS_UNTIL_PROMPT = 2;
    public readonly int LAUNCH_UNTIL_PROMPT = 8;

    BackKeyRest backKeys = new();

    public bool IsShown => body is { ActiveSelf: true, IsDestroyed: false };

    protected override void AfterClone() => backKeys = new BackKeyRest();

    protected override void OnStarted()
    {
        if (isDontShowAgain()) return;
        upLaunchCount();
        if (getFirtsLaunch() == 0) saveFirtsLaunch();
        if (getLaunchCount() < LAUNCH_UNTIL_PROMPT) return;
        // In single precision, as the first launch is kept: a float holds today's seconds to within 128.
        float due = getFirtsLaunch() + DAYS_UNTIL_PROMPT * 86400f;
        float now = GetCurrentUnixTimestampMillis();
        if (due > now) return;
        if (DialogNotification.shaMostrat) return;
        DialogNotification.shaMostrat = true;
        if (body == null) return;
        backKeys.Rest();
        body.SetActive(true);
        buttonRateNow = body.Find("ImageBackground/Buttons/ButtonRateNow")?.Get<Button>();
        buttonRateNow?.RemoveClicks();
        buttonRateNow?.AddClick(() =>
        {
            dontShowAgain();
            Util.goToRateThisApp();
            Hide();
        });
        buttonNoThanks = body.Find("ImageBackground/Buttons/ButtonNoThanks")?.Get<Button>();
        buttonNoThanks?.RemoveClicks();
        buttonNoThanks?.AddClick(() =>
        {
            saveLaunchCount(0);
            Hide();
        });
    }

    protected override void OnFrame()
    {
        if (!IsShown) return;
        var input = World.Input;
        if (input.KeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            buttonRateNow?.Click();
        }
        else if (input.KeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            buttonNoThanks?.Click();
        }
    }

    protected override void OnDestroyed() => backKeys.Wake();

    void Hide()
    {
        body?.SetActive(false);
        backKeys.Wake();
    }

    /// <summary>Whole seconds since 1970 (UTC), despite the name.</summary>
    public static long GetCurrentUnixTimestampMillis() => (long)(UtcNow() - UnixEpoch).TotalSeconds;

    public long daysToMilis() => DAYS_UNTIL_PROMPT * 86400L;

    public static float getFirtsLaunch() => Prefs.GetFloat(KeyFirstLaunch, 0f);

    public static void saveFirtsLaunch() => Prefs.SetFloat(KeyFirstLaunch, GetCurrentUnixTimestampMillis());

    public static int getLaunchCount() => Prefs.GetInt(KeyLaunchCount, 0);

    public static void saveLaunchCount(int count) => Prefs.SetInt(KeyLaunchCount, count);

    public static void upLaunchCount() => saveLaunchCount(getLaunchCount() + 1);

    public static bool isDontShowAgain() => Prefs.GetInt(KeyDontShowAgain, 0) == 1;

    public static void dontShowAgain() => Prefs.SetInt(KeyDontShowAgain, 1);
}
