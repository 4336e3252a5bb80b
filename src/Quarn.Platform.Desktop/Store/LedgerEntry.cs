namespace QuarnPlatform.Desktop.Store;

/// <summary>One purchase in the store's ledger, with the signed data exactly as it was signed.</summary>
public sealed class LedgerEntry
{
    public string orderId = "";
    public string productId = "";
    /// <summary>"pending" until the app confirms it, then "consumed" (consumables) or "acknowledged".</summary>
    public string state = "";
    public long purchaseTime;
    public long expiryTime;
    public string json = "";
    public string signature = "";

    public const string Pending = "pending";
    public const string Consumed = "consumed";
    public const string Acknowledged = "acknowledged";
}
