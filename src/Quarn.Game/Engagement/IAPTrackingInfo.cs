namespace Game;

/// <summary>
/// What the purchase events read of a store item: its current product id, its current price text and the
/// store's currency code for that id. The store flow builds it from its item.
/// </summary>
public readonly record struct IAPTrackingInfo(string CurrentId, string Price, string CurrencyCode);
