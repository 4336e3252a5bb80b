using QuarnFramework.Monetization;

namespace Game;

/// <summary>The runtime entry of one product: its configuration and what the store says about it.</summary>
public class IAPDataItem
{
    public IAPConfig? config;
    public ProductType type;
    public string normalPrice = "$1.99";
    public string discountPrice = "$1.99";
    public string descriptionName = "";

    /// <summary>The product id to sell now: the discount id while the discount runs.</summary>
    public string GetCurrentId() => config == null ? "" : config.isDiscount ? config.discountId : config.defaultId;

    /// <summary>The price to show now: the discount price while the discount runs.</summary>
    public string GetCurrentPrice() => config is { isDiscount: true } ? discountPrice : normalPrice;
}
