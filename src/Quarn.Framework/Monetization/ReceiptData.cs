namespace QuarnFramework.Monetization;

/// <summary>The store's receipt of one purchase, as the receipt JSON names its members.</summary>
public class ReceiptData
{
    public string Store = "";
    public string TransactionID = "";
    public string Payload = "";
}
