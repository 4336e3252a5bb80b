/*
 * Builds, writes and checks the store configuration that is kept as JSON text under one settings
 * key. TryRead parses the text into records, then checks product types, store kinds and ids in
 * that order, and stops at the first failure with its message in error. Sample gives a set of
 * products that ToJson can turn into that text.
 */
using QuarnDevServer.Wire;
using QuarnWire.LiveOps;

namespace QuarnDevServer.LiveOps;

/// <summary>The store configuration: a JSON array of the three product configurations, kept as text.</summary>
internal static class StoreConfiguration
{
    public const string SettingKey = "storeConfig";

    private static readonly string[] ProductTypes = ["Consumable", "NonConsumable", "Subscription"];
    private static readonly string[] RequiredTypes = ["IAPType1", "IAPType2", "IAPType3"];

    public static StoreProductConfig[] Sample() =>
    [
        Product("IAPType1", "tolvikcon", "Consumable", 100, 15),
        Product("IAPType2", "tolviknoncon", "NonConsumable", 20, 0),
        Product("IAPType3", "tolviknonrenewsub", "Subscription", 30, 0),
    ];

    public static string ToJson(IEnumerable<StoreProductConfig> products) =>
        "[" + string.Join(",", products.Select(WireJson.Write)) + "]";

    /// <summary>Reads and checks a configuration; the client needs the three product types, each once.</summary>
    public static bool TryRead(string json, out StoreProductConfig[] products, out string error)
    {
        // After a failed type, kind or id check this holds the parsed records, not an empty array,
        // so use it only when the method returns true.
        products = [];
        var trimmed = json.Trim();
        if (!trimmed.StartsWith('['))
        {
            error = "the store configuration must be a JSON array";
            return false;
        }
        // The wrapping turns [..] into {"array":[..]}. The call also assigns error, and the
        // successful return at the end leaves that value in place.
        if (!WireJson.TryRead<StoreProductArray>("{\"array\":" + trimmed + "}", out var wrapper, out error))
            return false;
        products = wrapper.array ?? [];
        var types = products.Select(p => p.iapType).ToArray();
        // Types IAPType1, IAPType1, IAPType3 give counts of 2, 0 and 1 and are refused; an empty
        // array gives 0 for each and is refused too.
        if (!RequiredTypes.All(t => types.Count(x => x == t) == 1))
        {
            error = "the store configuration needs IAPType1, IAPType2 and IAPType3, each once";
            return false;
        }
        var badType = products.FirstOrDefault(p => !ProductTypes.Contains(p.tolvikIapType));
        if (badType != null)
        {
            error = $"tolvikIapType must be Consumable, NonConsumable or Subscription, got \"{badType.tolvikIapType}\"";
            return false;
        }
        var noId = products.FirstOrDefault(p => p.defaultId.Length == 0);
        if (noId != null)
        {
            error = $"defaultId of {noId.iapType} is empty";
            return false;
        }
        return true;
    }

    private static StoreProductConfig Product(string type, string id, string productType, int amount, int extra) => new()
    {
        iapType = type,
        defaultId = id,
        discountId = id + "_sale",
        tolvikIapType = productType,
        amount = amount,
        extraPercentage = extra,
        saleTag = "None",
    };
}
