/*
 * Runs the coin shop against the sandbox store: the catalogue, prices, buying, cancelling and
 * starting with a damaged ledger. The store needs a moment to start, so Open stops one frame in,
 * before prices exist, and Started waits a further second until they do. A purchase goes from the
 * shop button to the store's dialog, then through ProcessPurchase to the coins, the toast and the
 * ledger, and the tests check those ends separately. The world is kept in a field so that Dispose
 * can release it after a failed assertion too.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Purchases;

public sealed class ShopTests : IDisposable
{
    ShopWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Runs a single frame, which leaves Shop.m_StoreController null when the game starts in the
    /// shop. Tests that need prices use Started or advance the clock themselves.
    /// </summary>
    ShopWorld Open(bool iPhone = false, string? startScene = SceneCatalog.ShopScene)
    {
        world = new ShopWorld(startScene, iPhone: iPhone);
        world.Host.Frame();
        return world;
    }

    /// <summary>Past the store's start, so that prices are in.</summary>
    ShopWorld Started(bool iPhone = false)
    {
        var w = Open(iPhone);
        w.Host.Advance(1);
        return w;
    }

    /// <summary>
    /// The suffix is empty on the desktop, giving "compra_coins_1", and is the app identifier on an
    /// iPhone, where it follows the number directly.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, AppInfo.Identifier)]
    public void Products_are_the_five_packs_with_the_platform_suffix(bool iPhone, string suffix)
    {
        var w = Started(iPhone);
        var shop = w.ShopScreen;
        Assert.Equal(["350", "750", "2000", "4500", "10000", Shop.RewardVideo], shop.Keys);
        // The video entry comes last and has no product number, so its sku is the bare suffix.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => "compra_coins_" + i + suffix).Append(suffix),
            shop.shopActions.Values.Select(i => i.sku_sufix));
        // The store is offered the five packs and not the video, which has nothing to sell.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => "compra_coins_" + i + suffix), Shop.m_StoreController!.Products.Select(p => p.DefinitionId));
        // The buttons follow the catalogue, each dressed with its price from the store.
        Assert.Equal(shop.Keys.Select(k => "Button_" + k), w.Host.Get("Canvas/Grid").Children.Select(c => c.Name));
        Assert.Equal("$9.99", w.Game.Text("Canvas/Grid/Button_4500/TextPrice"));
        Assert.Equal("4,500", w.Game.Text("Canvas/Grid/Button_4500/TextCoins"));
    }

    /// <summary>
    /// Symbol position, separators and decimals follow the currency: forint show no decimals, and
    /// the krone sign comes first.
    /// </summary>
    [Theory]
    [InlineData("es", "EUR", "9,99\u00a0€")]
    [InlineData("hu", "HUF", "3\u00a0990\u00a0Ft")]
    [InlineData("th", "THB", "฿349.00")]
    [InlineData("no", "NOK", "kr\u00a0119,00")]
    // Written as the currency writes them, with spaces that never break a price over two lines.
    public void Prices_follow_the_language_currency(string lang, string currency, string price)
    {
        // The language is saved through stage, so that it is in place before the store starts and
        // fixes its currency.
        world = new ShopWorld(stage: () => Idioma.saveIdioma(lang));
        world.Host.Advance(1);
        var product = Shop.m_StoreController!.WithId("compra_coins_4")!;
        Assert.Equal((currency, price), (product.IsoCurrencyCode, product.LocalizedPriceString));
        Assert.Equal(price, world.Game.Text("Canvas/Grid/Button_4500/TextPrice"));
    }

    [Fact]
    public void A_configured_currency_wins_over_the_language()
    {
        // The code is given in lower case and must still be recognised. Pounds come out although
        // no language was chosen for them.
        world = new ShopWorld(stage: () => GameConfig.Set("store.currency", "gbp"));
        world.Host.Advance(1);
        Assert.Equal("£8.99", world.Game.Text("Canvas/Grid/Button_4500/TextPrice"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Buying_a_pack_credits_its_coins_once_with_a_toast(bool keyboard)
    {
        var w = Started();
        int before = CoinsHelper.getCoins();
        // Number keys follow the catalogue order: 4500 is the fourth pack, the same one as
        // compra_coins_4.
        if (keyboard) w.Host.Press(Key.D4);
        else Assert.True(w.Host.Click(w.Entry("4500")));
        Assert.NotNull(w.Dialog);
        Assert.Contains("$9.99", w.Game.Text(SandboxStore.DialogName + "/ImageBackground/TextQuestion"));
        // The pack's coins are written as every other number of the game.
        Assert.Contains("4,500", w.Game.Text(SandboxStore.DialogName + "/ImageBackground/TextCoins"));
        // An open dialog must not move any coins; the credit waits for the confirmation.
        Assert.Equal(before, CoinsHelper.getCoins());

        if (keyboard) w.Host.Press(Key.Enter);
        else Assert.True(w.Host.Click(SandboxStore.DialogName + "/ImageBackground/ButtonBuy"));
        w.Host.Frame();
        Assert.Equal(before + 4500, CoinsHelper.getCoins());
        Assert.Contains("+ 4,500", w.Game.Toasts());
        Assert.Equal(NumberText.Format(before + 4500), w.Game.Text("Canvas/Coins/Text"));
        Assert.Null(w.Dialog);
        Assert.True(w.Logged("buy _: 4500 compra_coins_4"));
        Assert.True(w.Logged("Purchasing product asychronously: 'compra_coins_4'"));
        Assert.True(w.Logged("ProcessPurchase: PASS. Product: 'compra_coins_4'"));
        var entry = Assert.Single(w.Store.Ledger.All());
        Assert.Equal("compra_coins_4", entry.ProductId);
        Assert.NotNull(entry.AcknowledgedUtc);
        // The credited mark is stored under the transaction's own id. It is what lets a purchase
        // delivered again be completed without a second payout.
        Assert.Equal(1, Prefs.GetInt(Shop.CreditedKeyPrefix + entry.TransactionId));
        Assert.Equal(SceneCatalog.ShopScene, w.Host.SceneName);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("cancel")]
    [InlineData("leave")]
    public void A_cancelled_purchase_changes_nothing_and_Escape_stays_in_the_shop(string how)
    {
        var w = Started();
        int before = CoinsHelper.getCoins();
        w.Host.Click(w.Entry("350"));
        // Leaving the scene with the dialog open counts as a cancellation by the user, just like
        // Escape and the cancel button, and must be reported with the same reason.
        switch (how)
        {
            case "escape": w.Host.Back(); break;
            case "cancel": w.Host.Click(SandboxStore.DialogName + "/ImageBackground/ButtonCancel"); break;
            default: SceneManagerTavro.openSceneStatic(SceneCatalog.MainScene); break;
        }
        w.Host.Frames(2);
        Assert.Equal(before, CoinsHelper.getCoins());
        Assert.True(w.Logged("OnPurchaseFailed: FAIL. Product: 'compra_coins_1', PurchaseFailureReason: UserCancelled"));
        // A cancelled purchase leaves no ledger row, so there is nothing to deliver at the next
        // start.
        Assert.Empty(w.Store.Ledger.All());
        Assert.Equal(how == "leave" ? SceneCatalog.MainScene : SceneCatalog.ShopScene, w.Host.SceneName);
        // Leaving has already brought the game to the menu, so the second Escape applies to the
        // other two ways.
        if (how == "leave") return;
        // With the dialog gone, Escape leaves the shop.
        w.Host.Back();
        w.Host.Frame();
        Assert.Equal(SceneCatalog.MainScene, w.Host.SceneName);
    }

    [Fact]
    public void A_press_before_the_store_has_started_only_logs()
    {
        var w = Open();
        Assert.Null(Shop.m_StoreController);
        Assert.True(w.Host.Click(w.Entry("350")));
        Assert.True(w.Logged("BuyProductID FAIL. Not initialized."));
        Assert.Null(w.Dialog);
        // Until the store has started, the price shows an ellipsis.
        Assert.Equal("…", w.Game.Text("Canvas/Grid/Button_350/TextPrice"));
        w.Host.Advance(1);
        Assert.Equal("$0.99", w.Game.Text("Canvas/Grid/Button_350/TextPrice"));
        // The early press is dropped and not remembered: no dialog opens once the store is ready.
        Assert.Null(w.Dialog);
    }

    [Fact]
    public void The_store_starts_once_per_run_and_a_later_visit_is_priced_at_once()
    {
        var w = Open(startScene: SceneCatalog.MainScene);
        // The store gets its second on the menu, so the shop can show prices within two frames of
        // opening.
        w.Host.Advance(1);
        SceneManagerTavro.openSceneStatic(SceneCatalog.ShopScene);
        w.Host.Frames(2);
        Assert.Equal("$0.99", w.Game.Text("Canvas/Grid/Button_350/TextPrice"));
        SceneManagerTavro.openSceneStatic(SceneCatalog.MainScene);
        w.Host.Frame();
        SceneManagerTavro.openSceneStatic(SceneCatalog.ShopScene);
        w.Host.Frames(2);
        Assert.Equal("$19.99", w.Game.Text("Canvas/Grid/Button_10000/TextPrice"));
        // Two visits to the shop must share one start, and the success callback is likewise logged
        // once.
        Assert.Equal(1, w.Counting.Starts);
        Assert.Equal(1, w.Log.Count(l => l.Contains("OnInitialized: PASS")));
    }

    [Fact]
    public void The_video_entry_has_no_coins_no_price_and_buys_nothing()
    {
        var w = Started();
        Assert.Equal("", w.Game.Text("Canvas/Grid/Button_reward_video/TextCoins"));
        Assert.Equal("", w.Game.Text("Canvas/Grid/Button_reward_video/TextPrice"));
        Assert.False(w.Host.Get("Canvas/Grid/Button_reward_video/ImageCoin").ActiveSelf);
        Assert.False(w.Host.Get("Canvas/Grid/Button_reward_video/Pill").ActiveSelf);
        // Calls the handler directly, so the purchase path is tested without a click that might
        // play a video.
        w.ShopScreen.buttonClickBuyItem(Shop.RewardVideo);
        w.Host.Frame();
        // The log line ends in a space because the sku after it is empty on the desktop.
        Assert.True(w.Logged("buy _: reward_video "));
        Assert.Null(w.Dialog);
        Assert.False(w.Logged("Purchasing product"));
    }

    [Fact]
    public void A_purchase_of_a_product_the_catalogue_lacks_is_completed_without_coins()
    {
        var w = Started();
        int before = CoinsHelper.getCoins();
        // The event is handed straight to the shop, since the store itself would not sell a
        // product outside the catalogue. Complete is still the answer, so that the purchase does
        // not stay open.
        var result = w.ShopScreen.ProcessPurchase(new PurchaseEvent(new StoreProduct("compra_coins_9", "compra_coins_9", ProductKind.Consumable), "T-1"));
        Assert.Equal(PurchaseResult.Complete, result);
        Assert.Equal(before, CoinsHelper.getCoins());
    }

    [Fact]
    public void A_damaged_ledger_is_moved_aside_and_the_shop_still_sells()
    {
        using var dir = new TempDir();
        // Plain text where a database should be counts as damage, so the file is set aside and the
        // start goes on. A ledger that is merely locked is treated differently: it stops the start
        // and stays in place.
        File.WriteAllText(dir.File(StoreLedger.FileName), "this is not a database, just some words to fill a page or two");
        world = new ShopWorld(copyDataFrom: dir.Path);
        world.Host.Advance(1);
        Assert.True(world.Logged("could not be read"));
        // ShopWorld works on a copy of the folder, so the renamed file is looked for in the game's
        // own directory.
        Assert.Single(Directory.GetFiles(world.Game.Dir.Path, StoreLedger.FileName + ".broken-*"));
        int before = CoinsHelper.getCoins();
        // Buys the first pack by keyboard. The single ledger entry afterwards shows that a fresh
        // ledger took over and records sales.
        world.Host.Press(Key.D1);
        world.Host.Press(Key.Enter);
        Assert.Equal(before + 350, CoinsHelper.getCoins());
        Assert.Single(world.Store.Ledger.All());
    }
}
