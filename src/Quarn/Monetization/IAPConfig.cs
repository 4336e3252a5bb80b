/*
 * Holds one store product's ids, type, amounts and sale flags, and supplies three built-in
 * products, enough for IAPHandler, which needs three entries with distinct types.
 */
namespace Game;

/// <summary>One store product's configuration; its fields are its JSON keys.</summary>
public class IAPConfig
{
    public string iapType = "";
    public string defaultId = "";
    public string discountId = "";
    public string tolvikIapType = "";
    public int amount;
    public int amount2;
    public int amount3;
    /// <summary>
    /// Bonus in percent of amount; zero or less adds nothing.
    /// </summary>
    public int extraPercentage;
    public bool isDiscount;
    public bool isLiveOps;
    public string saleTag = "";

    /// <summary>Copies every field of <paramref name="other"/> into this one.</summary>
    public void DeepCopy(IAPConfig other)
    {
        // IAPHandler updates a product through this copy, so the item keeps its config object. A
        // field added to the class must be added here too, or updates will miss it.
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

    /// <summary>The built-in products, the same on every platform.</summary>
    public static IAPConfig[] GetDefault(string platform = "") =>
    [
        Make("IAPType1", "tolvikcon", "Consumable", 10),
        Make("IAPType2", "tolviknoncon", "NonConsumable", 20),
        Make("IAPType3", "tolviknonrenewsub", "Subscription", 30),
    ];

    /// <summary>
    /// The discount id extends the default id, as "tolvikcon_sale" does "tolvikcon", because
    /// IAPHandler finds a purchase's item by looking for the default id inside the product id.
    /// </summary>
    private static IAPConfig Make(string type, string id, string productType, int amount) => new()
    {
        iapType = type,
        defaultId = id,
        discountId = id + "_sale",
        tolvikIapType = productType,
        amount = amount,
        saleTag = "None",
    };
}
