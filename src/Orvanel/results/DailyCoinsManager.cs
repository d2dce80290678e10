using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>Once a calendar day, a gift of coins that fly to the counter.</summary>
public sealed class DailyCoinsManager : Behaviour
{
    public static int coinsToUp = 10;
    const string DailyKey = "dailyCoins";

    public Element? coinsUpMeter;
    public int finishCoins;

    /// <summary>Today's date; tests move it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    protected override void OnEnabled()
    {
        var today = Now().Date;
        var last = new DateTime(Math.Clamp(getTicks(), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
        if ((int)(today - last).TotalDays <= 0) return;
        finishCoins = CoinsHelper.getCoins() + coinsToUp;
        // The gift's day and its coins are saved together: a kill between them would pay it twice.
        Prefs.Transaction(() =>
        {
            CoinsHelper.addPending(coinsToUp);
            saveTicks();
        });
        StartRoutine(ShowWhenClear(Idioma.getText("daily_coins").Replace("{n}", NumberText.Format(coinsToUp)), 3.5f));
    }

    // A dialog up at start (the first launch's sign-in) would hide the notice under its shade; the screen's
    // own dialogs open as it starts, so look from its first frame on.
    System.Collections.IEnumerator ShowWhenClear(string text, float seconds)
    {
        yield return null;
        while (World.FindWithTag("Modal").Count > 0) yield return null;
        showToast(text, seconds);
    }

    protected override void OnDisabled() => TopUp();

    // Closing the window skips nothing: whatever has not landed is paid now.
    protected override void OnQuitting() => TopUp();

    void TopUp()
    {
        if (finishCoins == 0) return;
        CoinsHelper.payStreamRest(coinsToUp);
        finishCoins = 0;
    }

    public static void saveTicks() => Prefs.SetString(DailyKey, Now().Date.Ticks.ToString(CultureInfo.InvariantCulture));

    public static long getTicks() =>
        long.TryParse(Prefs.GetString(DailyKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;

    public void showToast(string text, float seconds)
    {
        if (World.FindWithTag("Toast").Count > 0) return;
        var copy = World.Instantiate(ResultTemplates.CanvasToastDailyCoins);
        if (copy == null) return;
        var label = copy.Find("Toast/TextToast")?.Get<Label>();
        if (label != null) label.Text = text;
        var effect = copy.GetInChildren<CoinsEffect>(includeInactive: true);
        if (effect != null) effect.coinsUpMeter = coinsUpMeter;
        StartRoutine(RemoveAfter(seconds));
    }

    System.Collections.IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        foreach (var e in World.FindWithTag("Toast")) e.Destroy();
    }
}
