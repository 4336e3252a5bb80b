namespace QuarnFramework.Monetization;

/// <summary>The signed facts of one purchase.</summary>
public class PurchaseData
{
    public string orderId = "";
    public string packageName = "";
    public string productId = "";
    public long purchaseTime;
    public string purchaseToken = "";
    /// <summary>Unix seconds when a subscription ends; 0 for other products.</summary>
    public long expiryTime;
}
