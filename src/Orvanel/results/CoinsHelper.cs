using Orvanel.Engine;

namespace Orvanel;

/// <summary>The coins wallet and the on-screen counter that follows it.</summary>
public sealed class CoinsHelper : Behaviour
{
    static readonly string gameCoins = "game_coins";
    /// <summary>Coins promised by a stream that has not finished; paid at the next start if the process died.</summary>
    public const string PendingKey = "coins_pending";

    static Label? textCoinsStatic;

    /// <summary>The counter of this screen.</summary>
    public Label? TextCoins;

    protected override void OnCreated()
    {
        textCoinsStatic = TextCoins;
        updateCoins();
    }

    public static int getCoins() => Prefs.GetInt(gameCoins, 0);
    public static void saveCoins(int coins) => Prefs.SetInt(gameCoins, coins);

    public static void upCoins(int coins)
    {
        if (coins <= 0) return;
        saveCoins(getCoins() + coins);
        updateCoins();
    }

    public static void upCoins(Behaviour host, int coins)
    {
        Util.showToast(host, "+ " + NumberText.Format(coins), 1.5f);
        upCoins(coins);
    }

    public static void downCoins(int coins)
    {
        saveCoins(getCoins() - coins);
        updateCoins();
    }

    public static bool haveCoins(int coins) => getCoins() >= coins;

    public static void updateCoins()
    {
        var t = textCoinsStatic;
        if (t == null || t.IsDestroyed || t.Element.IsDestroyed) return;
        t.Text = NumberText.Format(getCoins());
    }

    public static int getPending() => Prefs.GetInt(PendingKey, 0);

    /// <summary>Notes coins that a stream still owes, before its coins start to fly.</summary>
    public static void addPending(int coins)
    {
        if (coins > 0) Prefs.SetInt(PendingKey, getPending() + coins);
    }

    /// <summary>Pays coins that were owed and clears them from the pending amount, in one commit.</summary>
    public static void payPending(int coins)
    {
        if (coins <= 0) return;
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(PendingKey, Math.Max(0, getPending() - coins));
            upCoins(coins);
        });
    }

    /// <summary>
    /// Ends a stream of <paramref name="streamSize"/> coins early: what has not landed is still pending, and other
    /// coins earned meanwhile (the welcome gift) must not hide it.
    /// </summary>
    public static void payStreamRest(int streamSize) => payPending(Math.Min(streamSize, getPending()));

    /// <summary>At start: whatever a killed process still owed is paid now.</summary>
    public static int settlePendingAtStart()
    {
        int owed = getPending();
        if (owed <= 0) return 0;
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(PendingKey, 0);
            upCoins(owed);
        });
        PlatformLog.Info($"Paid {owed} coins owed by a coin stream that did not finish.");
        return owed;
    }
}
