namespace QuarnFramework.Monetization;

/// <summary>What the store calls back, always on the main thread and never inside the call that caused it.</summary>
public interface IStoreListener
{
    /// <summary>The store is ready; <paramref name="controller"/> lists the products and starts purchases.</summary>
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>
    /// A purchase to deliver: a fresh one, or one not yet confirmed from an earlier run. <see cref="PurchaseProcessingResult.Pending"/>
    /// keeps it at the store until <see cref="IStoreController.ConfirmPendingPurchase"/>.
    /// </summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
