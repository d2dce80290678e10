using System.Globalization;
using System.Text;
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// The desktop's store: it sells the five coin packs as test purchases (a confirm dialog in the game, no money
/// taken), prices them from the configuration's price table, and keeps every purchase in its own ledger.
/// Like a real store it answers a moment later, and delivers again at its next start whatever purchase the game
/// did not answer Complete for.
/// </summary>
public sealed class SandboxStore : IStoreService, IStoreControl, IStoreExtras, IDisposable
{
    public const float InitSeconds = 0.6f;
    public const string DialogName = "TestPurchaseDialog";

    /// <summary>The packs the store knows, by their base id, with the coins each holds (for the dialog's title).</summary>
    public static readonly (string id, int coins)[] Known =
    [
        ("compra_coins_1", 350), ("compra_coins_2", 750), ("compra_coins_3", 2000), ("compra_coins_4", 4500), ("compra_coins_5", 10000),
    ];

    readonly StoreLedger ledger;
    readonly List<StoreProduct> products = new();
    IStoreListener? listener;
    bool started, starting;
    HouseDialog? dialog;

    /// <summary>Called at each step of a purchase ("recorded", "processed", "acknowledged"); tests copy the files there.</summary>
    public Action<string, string>? Step;

    public SandboxStore(string dataFolder) => ledger = StoreLedger.Open(dataFolder);

    public StoreLedger Ledger => ledger;
    public IReadOnlyList<StoreProduct> Products => products;
    public bool DialogOpen => dialog != null && !dialog.IsDestroyed;

    public void Initialize(IStoreListener l, StoreConfiguration configuration)
    {
        if (starting || started)
        {
            PlatformLog.Warn("Sandbox store: already started; the second start is ignored.");
            return;
        }
        listener = l;
        starting = true;
        HouseRunner.After(InitSeconds, () =>
        {
            starting = false;
            products.Clear();
            var currency = StorePrices.Currency();
            foreach (var (id, kind) in configuration.Products)
            {
                var baseId = BaseId(id);
                var p = new StoreProduct(id, id, kind);
                if (baseId != null && StorePrices.Price(currency, baseId) is { } price)
                {
                    p.AvailableToPurchase = true;
                    p.LocalizedPrice = price;
                    p.IsoCurrencyCode = currency;
                    p.LocalizedPriceString = StorePrices.Format(currency, price);
                    p.Title = Idioma.getText(TitleTag(baseId));
                }
                else PlatformLog.Warn($"Sandbox store: no product \"{id}\" for sale in {currency}.");
                products.Add(p);
            }
            if (!products.Exists(p => p.AvailableToPurchase))
            {
                l.OnInitializeFailed(InitFailureReason.NoProductsAvailable, $"none of the products has a price in {currency}");
                return;
            }
            started = true;
            PlatformLog.Info($"Sandbox store started: {products.Count(p => p.AvailableToPurchase)} products in {currency}, ledger {ledger.Path}.");
            l.OnInitialized(this, this);
            foreach (var entry in ledger.Unacknowledged())
            {
                PlatformLog.Info($"Sandbox store: purchase {entry.TransactionId} of {entry.ProductId} was not finished; delivering it again.");
                Deliver(entry.TransactionId, entry.ProductId);
            }
        });
    }

    /// <summary>"compra_coins_1", also with a suffix such as the bundle identifier, gives "compra_coins_1".</summary>
    static string? BaseId(string id)
    {
        foreach (var (k, _) in Known)
            if (id == k || (id.StartsWith(k, StringComparison.Ordinal) && !char.IsAsciiDigit(id[k.Length]))) return k;
        return null;
    }

    /// <summary>"coins_pack_1" to "coins_pack_5": the packs' names in the translation table.</summary>
    static string TitleTag(string baseId) => "coins_pack_" + (Array.FindIndex(Known, k => k.id == baseId) + 1).ToString(CultureInfo.InvariantCulture);

    static int CoinsOf(string id) => BaseId(id) is { } b ? Array.Find(Known, k => k.id == b).coins : 0;

    public StoreProduct? WithId(string id) => products.Find(p => p.DefinitionId == id || p.StoreSpecificId == id);

    public void InitiatePurchase(StoreProduct product)
    {
        var l = listener;
        if (l == null || !started) return;
        if (DialogOpen)
        {
            l.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (!product.AvailableToPurchase || WithId(product.DefinitionId) == null)
        {
            l.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        dialog = OpenDialog(product, confirmed =>
        {
            dialog = null;
            if (!confirmed)
            {
                l.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                return;
            }
            var id = ledger.Record(product.DefinitionId, product.LocalizedPrice.ToString(CultureInfo.InvariantCulture), product.IsoCurrencyCode);
            if (id == null)
            {
                l.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
                return;
            }
            Step?.Invoke("recorded", id);
            Deliver(id, product.DefinitionId);
        });
        if (dialog == null) l.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
    }

    void Deliver(string transactionId, string productId)
    {
        var l = listener;
        if (l == null) return;
        var product = WithId(productId) ?? new StoreProduct(productId, productId, ProductKind.Consumable);
        PurchaseResult result;
        try
        {
            result = l.ProcessPurchase(new PurchaseEvent(product, transactionId));
        }
        catch (Exception e)
        {
            // Left unfinished, so the next start delivers it again.
            PlatformLog.Error($"Sandbox store: the game failed on purchase {transactionId} ({e.GetType().Name}: {e.Message}); it stays unfinished.");
            return;
        }
        Step?.Invoke("processed", transactionId);
        if (result != PurchaseResult.Complete) return;
        if (ledger.Acknowledge(transactionId)) Step?.Invoke("acknowledged", transactionId);
    }

    public void ConfirmPendingPurchase(StoreProduct product, string transactionId)
    {
        if (ledger.Acknowledge(transactionId)) Step?.Invoke("acknowledged", transactionId);
    }

    /// <summary>The confirm dialog; <paramref name="answer"/> hears true for Buy, false for Cancel, Escape or the dialog's end.</summary>
    static HouseDialog? OpenDialog(StoreProduct product, Action<bool> answer)
    {
        var (root, card) = HouseDialog.Build(DialogName, 1000);
        float w = card.Width;
        var badge = Ui.Box(card, "Badge", (w - 440) / 2, -40, 440, 80, Ui.Accent, 40, shadow: true);
        Ui.TagText(badge, "Text", 10, 0, 420, 80, "test_purchase", 38, Ui.TextDark, bold: true, upper: true);
        card.AddChild("Coin", (w - 170) / 2, 70, 170, 170).Add<Image>(i => i.Picture = "coin");
        // Named in the language of the moment, which may have changed since the store started.
        var title = BaseId(product.DefinitionId) is { } baseId ? Idioma.getText(TitleTag(baseId)) : product.Title;
        Ui.Text(card, "TextTitle", 40, 250, w - 80, 100, title, 64, Ui.Gold, bold: true);
        Ui.Text(card, "TextCoins", 40, 350, w - 80, 80,
            Idioma.getText("coins_won").Replace("{n}", NumberText.Format(CoinsOf(product.DefinitionId))), 50, Ui.TextLight, bold: true);
        Ui.Text(card, "TextQuestion", 60, 450, w - 120, 130,
            Idioma.getText("confirm_purchase").Replace("{name}", title).Replace("{price}", product.LocalizedPriceString), 46, Ui.TextLight);
        Ui.TagText(card, "TextNote", 60, 590, w - 120, 130, "test_purchase_note", 34, Ui.Accent);
        var buy = Ui.TagButton(card, "ButtonBuy", 60, 780, 380, 150, "buy", Ui.AnswerRight, Color.White, 56);
        var cancel = Ui.TagButton(card, "ButtonCancel", w - 440, 780, 380, 150, "cancel", Ui.PanelLight, Ui.TextLight, 56);
        bool answered = false;
        void Answer(bool yes)
        {
            if (answered) return;
            answered = true;
            answer(yes);
        }
        var d = HouseDialog.Show(root, dlg =>
        {
            dlg.buttons.Add(buy);
            dlg.buttons.Add(cancel);
            dlg.onCancel = () => { Answer(false); dlg.Close(); };
        });
        if (d == null) return null;
        buy.AddClick(() => { Answer(true); d.Close(); });
        cancel.AddClick(() => { Answer(false); d.Close(); });
        // Leaving the scene with the dialog up cancels, as closing a store's sheet does.
        root.Add<OnEnd>(o => o.ended = () => Answer(false));
        return d;
    }

    public void Dispose() => ledger.Dispose();

    /// <summary>Calls back when its element ends.</summary>
    sealed class OnEnd : Behaviour
    {
        public Action? ended;
        protected override void OnDestroyed() => ended?.Invoke();
    }
}

/// <summary>
/// The sandbox's price table: configuration "store.prices.CUR.product" (amounts), "store.currencies.CUR" (how an
/// amount is written), the currency from "store.currency" or else from the game's language.
/// </summary>
public static class StorePrices
{
    public static string Currency()
    {
        var forced = GameConfig.Get("store.currency").Trim().ToUpperInvariant();
        if (forced.Length > 0) return forced;
        var byLanguage = GameConfig.Get("store.currencyByLanguage." + Idioma.getIdioma()).Trim().ToUpperInvariant();
        return byLanguage.Length > 0 ? byLanguage : "USD";
    }

    public static decimal? Price(string currency, string productId)
    {
        var raw = GameConfig.Find("store.prices." + currency + "." + productId);
        if (raw == null) return null;
        if (decimal.TryParse(raw, NumberStyles.Number, CultureInfo.InvariantCulture, out var d) && d > 0) return d;
        PlatformLog.Warn($"Price store.prices.{currency}.{productId} = \"{raw}\" is not a positive amount; the product is not sold.");
        return null;
    }

    /// <summary>The amount as the currency writes it: "{0} €" with a decimal comma gives "0,99 €".</summary>
    public static string Format(string currency, decimal amount)
    {
        var pattern = GameConfig.Get("store.currencies." + currency + ".format", currency + " {0}");
        var dec = GameConfig.Get("store.currencies." + currency + ".decimal", ".");
        var group = GameConfig.Get("store.currencies." + currency + ".group", ",");
        int digits = Math.Clamp(GameConfig.GetInt("store.currencies." + currency + ".digits", 2), 0, 4);
        var fixedText = Math.Round(amount, digits, MidpointRounding.AwayFromZero).ToString("F" + digits, CultureInfo.InvariantCulture);
        var parts = fixedText.Split('.');
        var whole = new StringBuilder();
        for (int i = 0; i < parts[0].Length; i++)
        {
            if (i > 0 && (parts[0].Length - i) % 3 == 0) whole.Append(group);
            whole.Append(parts[0][i]);
        }
        var number = parts.Length > 1 ? whole + dec + parts[1] : whole.ToString();
        return pattern.Contains("{0}") ? pattern.Replace("{0}", number) : number + " " + pattern;
    }
}
