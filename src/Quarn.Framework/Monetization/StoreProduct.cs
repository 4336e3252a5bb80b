namespace QuarnFramework.Monetization;

/// <summary>
/// A product as the store lists it: its definition, its localized metadata and, while a purchase of it is being
/// delivered or waits for confirmation, that purchase's receipt and transaction id.
/// </summary>
public sealed class StoreProduct(string definitionId, ProductType type, StoreProductMetadata metadata)
{
    /// <summary>The store product id.</summary>
    public string DefinitionId { get; } = definitionId ?? "";

    public ProductType Type { get; } = type;

    public StoreProductMetadata Metadata { get; } = metadata ?? throw new ArgumentNullException(nameof(metadata));

    /// <summary>The receipt JSON of the current purchase; empty when there is none.</summary>
    public string Receipt { get; set; } = "";

    /// <summary>The transaction id of the current purchase; empty when there is none.</summary>
    public string TransactionId { get; set; } = "";

    /// <summary>Whether a purchase of it is current.</summary>
    public bool HasReceipt => Receipt.Length > 0;
}
