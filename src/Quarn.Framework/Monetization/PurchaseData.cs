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
    /// <summary><see cref="Purchased"/> once paid; 1 cancelled, 2 still waiting for payment.</summary>
    public int purchaseState;

    /// <summary>The <see cref="purchaseState"/> of a purchase that was paid for.</summary>
    public const int Purchased = 0;
}
