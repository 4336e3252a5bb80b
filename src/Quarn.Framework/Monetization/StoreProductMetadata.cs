namespace QuarnFramework.Monetization;

/// <summary>What the store says about a product in the player's locale.</summary>
public sealed record StoreProductMetadata(string LocalizedPriceString, string LocalizedTitle, string LocalizedDescription, decimal LocalizedPrice, string IsoCurrencyCode);
