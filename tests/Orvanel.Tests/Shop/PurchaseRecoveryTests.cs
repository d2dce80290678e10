namespace Orvanel.Tests.Purchases;

/// <summary>
/// A purchase killed at each of its steps: the data folder is copied at that moment, as a killed process leaves it,
/// and a new game is booted on the copy.
/// </summary>
public sealed class PurchaseRecoveryTests : IDisposable
{
    readonly List<IDisposable> owned = new();
    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    T Own<T>(T d) where T : IDisposable
    {
        owned.Add(d);
        return d;
    }

    static int StoredCoins => CoinsHelper.getCoins();

    [Fact]
    public void A_purchase_killed_at_any_step_is_credited_exactly_once_after_the_next_start()
    {
        var first = Own(new ShopWorld());
        first.Host.Advance(1);
        int before = StoredCoins;
        var copies = new Dictionary<string, TempDir>();
        first.Store.Step = (step, _) => copies[step] = Own(first.Snapshot());
        first.Host.Click(first.Entry("4500"));
        copies["dialog"] = Own(first.Snapshot());
        first.Host.Click(Orvanel.PlatformServices.SandboxStore.DialogName + "/ImageBackground/ButtonBuy");
        Assert.Equal(before + 4500, StoredCoins);
        Assert.Equal(["acknowledged", "dialog", "processed", "recorded"], copies.Keys.Order());
        first.Dispose();
        owned.Remove(first);

        foreach (var (step, dir) in copies)
        {
            using var next = new ShopWorld(copyDataFrom: dir.Path);
            next.Host.Advance(1.5f);
            // Killed with the dialog up, nothing was bought; at every later step the pack is paid once.
            int expected = step == "dialog" ? before : before + 4500;
            Assert.True(expected == StoredCoins, $"killed at \"{step}\": {StoredCoins} coins, {expected} expected");
            Assert.All(next.Store.Ledger.All(), e => Assert.NotNull(e.AcknowledgedUtc));
            // Delivered again unless the store had heard back; a credited one is only completed.
            Assert.Equal(step is "recorded" or "processed", next.Logged("ProcessPurchase: PASS"));
            Assert.Equal(step == "processed", next.Logged("was credited before; completing it only"));

            // And a further start finds nothing more to pay.
            using var again = next.Snapshot();
            next.Dispose();
            using var third = new ShopWorld(copyDataFrom: again.Path);
            third.Host.Advance(1.5f);
            Assert.Equal(expected, StoredCoins);
            Assert.False(third.Logged("ProcessPurchase"));
        }
    }

    [Fact]
    public void A_purchase_left_unfinished_is_paid_at_the_next_start_on_the_menu()
    {
        TempDir crash;
        int before;
        using (var first = new ShopWorld())
        {
            first.Host.Advance(1);
            before = StoredCoins;
            TempDir? atRecord = null;
            first.Store.Step = (step, _) => { if (step == "recorded") atRecord ??= first.Snapshot(); };
            first.Host.Press(Orvanel.Engine.Key.D1);
            first.Host.Press(Orvanel.Engine.Key.Enter);
            crash = Own(atRecord!);
        }
        // Today's gift is taken, so that only the purchase moves the coins.
        using var next = new ShopWorld(SceneCatalog.MainScene, copyDataFrom: crash.Path, stage: DailyCoinsManager.saveTicks);
        next.Host.Advance(1.5f);
        Assert.Equal(before + 350, StoredCoins);
        Assert.Contains("+ 350", next.Game.Toasts());
    }
}
