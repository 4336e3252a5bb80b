/*
 * Callback signatures through which IAPManager reports store start-up, purchase and restore
 * outcomes to the game.
 */
namespace QuarnFramework.Monetization;

public partial class IAPManager
{
    public delegate void OnIAPInitializeSuccess(StoreProduct[] products);

    public delegate void OnIAPInitializeFailed(string failedReason);

    public delegate void OnIAPPurchasePending(IAPTransaction transaction);

    public delegate void OnIAPPurchaseSuccess(IAPTransaction transaction);

    /// <summary>
    /// The productID is empty when PurchaseIAP refuses at once, uninitialized or busy.
    /// </summary>
    public delegate void OnIAPPurchaseFailed(string productID, PurchaseFailureReason reason);

    public delegate void OnIAPPurchasePostponed(string productID);

    public delegate void OnIAPRestored(bool result);
}
