using QuarnFramework.Monetization;
using QuarnWire.LiveOps;

namespace Game;

/// <summary>
/// One product's configuration; its fields, the store configuration's JSON keys, are the wire record the backend
/// serves.
/// </summary>
public class IAPConfig : StoreProductConfig
{
    /// <summary>An empty configuration, as the JSON reader makes it.</summary>
    public IAPConfig() { }

    public IAPConfig(IAPType inIAPType, string inDefaultId, string inDiscountId, ProductType inType,
        int inAmount1, int inAmount2, int inAmount3, int inExtraPercentage)
    {
        iapType = inIAPType.ToString();
        defaultId = inDefaultId;
        discountId = inDiscountId;
        tolvikIapType = inType.ToString();
        amount = inAmount1;
        amount2 = inAmount2;
        amount3 = inAmount3;
        extraPercentage = inExtraPercentage;
        isDiscount = false;
        isLiveOps = false;
        saleTag = "None";
    }

    /// <summary>Copies all eleven fields of <paramref name="other"/> into this object.</summary>
    public void DeepCopy(IAPConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        iapType = other.iapType;
        defaultId = other.defaultId;
        discountId = other.discountId;
        tolvikIapType = other.tolvikIapType;
        amount = other.amount;
        amount2 = other.amount2;
        amount3 = other.amount3;
        extraPercentage = other.extraPercentage;
        isDiscount = other.isDiscount;
        isLiveOps = other.isLiveOps;
        saleTag = other.saleTag;
    }

    /// <summary>The built-in products, the same on every platform (<paramref name="platform"/> is not read).</summary>
    public static IAPConfig[] GetDefault(string platform) =>
    [
        new(IAPType.IAPType1, "tolvikcon", "tolvikcon_sale", ProductType.Consumable, 10, 0, 0, 0),
        new(IAPType.IAPType2, "tolviknoncon", "tolviknoncon_sale", ProductType.NonConsumable, 20, 0, 0, 0),
        new(IAPType.IAPType3, "tolviknonrenewsub", "tolviknonrenewsub_sale", ProductType.Subscription, 30, 0, 0, 0),
    ];
}
