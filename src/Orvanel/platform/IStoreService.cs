namespace Orvanel.PlatformServices;

public enum ProductKind { Consumable }

public enum InitFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>What the game answers for a delivered purchase: done with it, or to be delivered again later.</summary>
public enum PurchaseResult { Complete, Pending }

/// <summary>One product as the store knows it.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string definitionId, string storeSpecificId, ProductKind kind)
    {
        DefinitionId = definitionId;
        StoreSpecificId = storeSpecificId;
        Kind = kind;
    }

    /// <summary>The id the game registered.</summary>
    public string DefinitionId { get; }
    /// <summary>The id inside the store; the same as the game's on the stores we know.</summary>
    public string StoreSpecificId { get; }
    public ProductKind Kind { get; }
    public bool AvailableToPurchase { get; set; }
    public string Title { get; set; } = "";
    public string LocalizedPriceString { get; set; } = "";
    public decimal LocalizedPrice { get; set; }
    public string IsoCurrencyCode { get; set; } = "";
}

/// <summary>The products to register before the store starts.</summary>
public sealed class StoreConfiguration
{
    readonly List<(string id, ProductKind kind)> products = new();
    public IReadOnlyList<(string id, ProductKind kind)> Products => products;

    public StoreConfiguration AddProduct(string id, ProductKind kind)
    {
        if (!products.Exists(p => p.id == id)) products.Add((id, kind));
        return this;
    }
}

/// <summary>A completed payment handed to the game; the transaction id is unique for every purchase.</summary>
public sealed record PurchaseEvent(StoreProduct purchasedProduct, string transactionId);

/// <summary>The started store: its products and purchases.</summary>
public interface IStoreControl
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? WithId(string id);
    void InitiatePurchase(StoreProduct product);
    /// <summary>Finishes a purchase the game answered <see cref="PurchaseResult.Pending"/> for.</summary>
    void ConfirmPendingPurchase(StoreProduct product, string transactionId);
}

/// <summary>Store-specific extras; the game needs none today.</summary>
public interface IStoreExtras { }

/// <summary>What the store reports back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreControl controller, IStoreExtras extensions);
    void OnInitializeFailed(InitFailureReason error);
    void OnInitializeFailed(InitFailureReason error, string? message);
    PurchaseResult ProcessPurchase(PurchaseEvent args);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason);
    void OnPurchaseFailed(StoreProduct product, string failureDescription);
}

/// <summary>A store for in-app purchases. Purchases not answered Complete are delivered again at the next start.</summary>
public interface IStoreService
{
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}

/// <summary>The store of the running game; programs install one, tests a fake.</summary>
public static class StoreService
{
    static IStoreService? current;

    public static IStoreService Current
    {
        get => current ??= new UnavailableStore();
        set => current = value;
    }

    /// <summary>Where no store was installed: every start fails, so the shop shows no prices and sells nothing.</summary>
    sealed class UnavailableStore : IStoreService
    {
        public void Initialize(IStoreListener listener, StoreConfiguration configuration) =>
            listener.OnInitializeFailed(InitFailureReason.PurchasingUnavailable, "no store installed");
    }
}
