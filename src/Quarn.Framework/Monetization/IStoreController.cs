namespace QuarnFramework.Monetization;

/// <summary>The started store: its products, purchases and confirmations.</summary>
public interface IStoreController
{
    /// <summary>Every registered product the store sells, in registration order.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>Starts buying <paramref name="product"/>; ends in a delivered purchase or a failure.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Consumes (or acknowledges) the pending purchase of <paramref name="product"/>; it is not delivered again.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
