namespace QuarnFramework.Monetization;

/// <summary>The receipt's payload: the purchase data exactly as signed, and its signature (base64).</summary>
public class PurchasePayload
{
    public string json = "";
    public string signature = "";
}
