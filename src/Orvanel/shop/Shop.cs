using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>One entry of the shop's catalogue.</summary>
public sealed class ShopItem
{
    public string sku = "";
    public string sku_sufix = "";
    public buttonShop? button;
    public int coins;

    public ShopItem(string sku, int coins)
    {
        this.sku = sku;
        this.coins = coins;
    }
}

/// <summary>
/// The shop: five coin packs sold through the store and one free rewarded video. It prices the packs from the
/// store, starts purchases and credits each completed purchase once, even when the game was killed before the
/// store heard back.
/// </summary>
public sealed class Shop : Behaviour, IStoreListener
{
    public const string RewardVideo = "reward_video";
    /// <summary>Settings key (+ transaction id), set in the same commit as the coins of that purchase.</summary>
    public const string CreditedKeyPrefix = "shop_credited_";
    static readonly string[] CoinPacks = ["350", "750", "2000", "4500", "10000"];

    public Element? grid;
    public Element? buttonPref;
    public string sufix = "";
    public readonly Dictionary<string, ShopItem> shopActions = new()
    {
        ["350"] = new ShopItem("compra_coins_1", 350),
        ["750"] = new ShopItem("compra_coins_2", 750),
        ["2000"] = new ShopItem("compra_coins_3", 2000),
        ["4500"] = new ShopItem("compra_coins_4", 4500),
        ["10000"] = new ShopItem("compra_coins_5", 10000),
        [RewardVideo] = new ShopItem("", 0),
    };

    public static IStoreControl? m_StoreController;
    public static IStoreExtras? m_StoreExtensionProvider;
    // The store is started once per process: a second start while the first has not answered is not asked for.
    static bool initializing;

    /// <summary>The catalogue keys in button order.</summary>
    public IEnumerable<string> Keys => shopActions.Keys;

    protected override void OnStarted()
    {
        if (Platform.isIPhone()) sufix = AppInfo.Identifier;
        foreach (var (key, item) in shopActions)
        {
            item.sku_sufix = item.sku + sufix;
            if (grid == null || buttonPref == null) continue;
            var copy = buttonPref.Clone();
            copy.Name = "Button_" + key;
            copy.Scale = grid.Scale;
            copy.SetActive(true);
            grid.Add(copy);
            var b = copy.Get<buttonShop>();
            if (b == null) continue;
            b.setParameters(this, key);
            item.button = b;
            if (key == RewardVideo) copy.Add<RewardedAdsButton>();
        }
        if (m_StoreController != null) loadPrices();
        else InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (m_StoreController != null && m_StoreExtensionProvider != null) return;
        if (initializing) return;
        initializing = true;
        var config = new StoreConfiguration();
        foreach (var key in CoinPacks) config.AddProduct(SkuOf(key), ProductKind.Consumable);
        StoreService.Current.Initialize(this, config);
    }

    string SkuOf(string key) => shopActions[key].sku + sufix;

    void loadPrices()
    {
        var controller = m_StoreController;
        if (controller == null) return;
        foreach (var item in shopActions.Values)
        {
            if (item.button == null || item.button.IsDestroyed) continue;
            var product = controller.WithId(item.sku_sufix);
            if (product != null && item.button.textPrice != null) item.button.textPrice.Text = product.LocalizedPriceString;
        }
    }

    public void buttonClickBuyItem(string action)
    {
        var sku = shopActions.TryGetValue(action, out var item) ? item.sku_sufix : "";
        Logs.info("buy _: " + action + " " + sku);
        if (action == RewardVideo) return;
        if (Array.IndexOf(CoinPacks, action) >= 0) BuyProductID(sku);
    }

    void BuyProductID(string productId)
    {
        if (m_StoreController == null || m_StoreExtensionProvider == null)
        {
            Logs.debug("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController.WithId(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Logs.debug("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Logs.debug(string.Format("Purchasing product asychronously: '{0}'", product.DefinitionId));
        m_StoreController.InitiatePurchase(product);
    }

    string? getKey(string sku)
    {
        foreach (var (key, item) in shopActions)
            if (item.sku_sufix == sku) return key;
        return null;
    }

    public void OnInitialized(IStoreControl controller, IStoreExtras extensions)
    {
        Logs.debug("OnInitialized: PASS");
        initializing = false;
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        // Every shop on screen gets its prices, also one opened while the store was starting.
        foreach (var shop in World.All<Shop>().ToList()) shop.loadPrices();
        if (!IsDestroyed) loadPrices();
    }

    public void OnInitializeFailed(InitFailureReason error)
    {
        initializing = false;
        Logs.debug("OnInitializeFailed InitializationFailureReason:" + error);
    }

    public void OnInitializeFailed(InitFailureReason error, string? message)
    {
        initializing = false;
        Logs.debug("OnInitializeFailed InitializationFailureReason:" + error + (message == null ? "" : " " + message));
    }

    public PurchaseResult ProcessPurchase(PurchaseEvent args)
    {
        var sku = args.purchasedProduct.DefinitionId;
        Logs.info(string.Format("ProcessPurchase: PASS. Product: '{0}'", sku));
        var key = getKey(sku);
        if (key != null && Array.IndexOf(CoinPacks, key) >= 0) Credit(args.transactionId, shopActions[key].coins);
        return PurchaseResult.Complete;
    }

    /// <summary>
    /// The coins of one purchase, once: the transaction's mark and the coins are saved in one commit, so a purchase
    /// delivered again after a crash finds its mark and is only completed.
    /// </summary>
    void Credit(string transactionId, int coins)
    {
        if (string.IsNullOrEmpty(transactionId))
        {
            CoinsHelper.upCoins(this, coins);
            return;
        }
        var mark = CreditedKeyPrefix + transactionId;
        if (Prefs.GetInt(mark, 0) == 1)
        {
            PlatformLog.Info($"Purchase {transactionId} was credited before; completing it only.");
            return;
        }
        Prefs.Transaction(() =>
        {
            Prefs.SetInt(mark, 1);
            CoinsHelper.upCoins(this, coins);
        });
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason) =>
        Logs.debug(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.StoreSpecificId, failureReason));

    public void OnPurchaseFailed(StoreProduct product, string failureDescription) =>
        Logs.debug(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.StoreSpecificId, failureDescription));

    public static void ResetForTests()
    {
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        initializing = false;
    }
}

/// <summary>One button of the shop, dressed for its catalogue entry.</summary>
public sealed class buttonShop : Behaviour
{
    public Button? b;
    public Label? textPrice;
    public Label? textCoins;
    public Image? image;
    public Image? imageCoin;
    public string spriteRewardVideo = "video";
    public string action = "";
    public Shop? shop;

    protected override void AfterClone()
    {
        // A copy dresses its own parts, not the template's.
        b = null; textPrice = null; textCoins = null; image = null; imageCoin = null;
    }

    protected override void OnCreated()
    {
        b ??= Element.Get<Button>();
        textPrice ??= Element.Find("TextPrice")?.Get<Label>();
        textCoins ??= Element.Find("TextCoins")?.Get<Label>();
        image ??= Element.Find("Image")?.Get<Image>();
        imageCoin ??= Element.Find("ImageCoin")?.Get<Image>();
    }

    public void setParameters(Shop shop, string action)
    {
        if (action == Shop.RewardVideo)
        {
            imageCoin?.Element.SetActive(false);
            if (textCoins != null) textCoins.Text = "";
            if (image != null) image.Picture = spriteRewardVideo;
            if (textPrice != null) textPrice.Text = "";
        }
        else
        {
            // The action names the coins of the pack; they read like every other number of the game.
            if (textCoins != null)
                textCoins.Text = int.TryParse(action, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                    ? NumberText.Format(n) : action;
            image?.Element.SetActive(false);
        }
        this.action = action;
        this.shop = shop;
        b?.AddClick(() => shop.buttonClickBuyItem(action));
    }
}
