/*
 * Snapshot of a delivered purchase, built by IAPManager.ProcessPurchase once the receipt verifies,
 * then passed to the game's callback.
 */
namespace QuarnFramework.Monetization;

/// <summary>One purchase handed to the game.</summary>
public class IAPTransaction
{
    public string productID;
    public int quantity;
    public decimal productPrice;
    public string currency;
    public ReceiptData receiptData;

    public IAPTransaction(StoreProduct product, int inQuantity, ReceiptData inReceiptData)
    {
        ArgumentNullException.ThrowIfNull(product);
        productID = product.DefinitionId;
        quantity = inQuantity;
        // The listed price as it stands, not multiplied by inQuantity.
        productPrice = product.Metadata.LocalizedPrice;
        currency = product.Metadata.IsoCurrencyCode;
        // A null receipt becomes an empty one.
        receiptData = inReceiptData ?? new ReceiptData();
    }
}
