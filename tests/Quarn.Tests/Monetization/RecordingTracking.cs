using Game;
using QuarnFramework.Monetization;

namespace QuarnTests.Monetization;

/// <summary>Keeps every analytics call of the ad and store flows as one line.</summary>
public sealed class RecordingTracking : IMonetizationTracking
{
    public List<string> Calls { get; } = [];

    public string VirtualItemCurrency => "coin";
    public void TrackEvent(string trackingType, string val) => Calls.Add($"event {trackingType} '{val}'");
    public void TrackWatchAds(string trackingType, int level) => Calls.Add($"watch {trackingType} {level}");
    public void TrackInitiatePurchase(IAPDataItem item) => Calls.Add($"initiate {item.GetCurrentId()}");
    public void TrackIAP(IAPDataItem item) => Calls.Add($"iap {item.GetCurrentId()}");
    public void TrackIAPCancelled(IAPDataItem item) => Calls.Add($"cancelled {item.GetCurrentId()}");
    /// <summary>
    /// From the transaction only the product id is kept; for example, product gems, quantity 1 and
    /// 30 coin give "service gems 1 coin 30".
    /// </summary>
    public void TrackServiceIAP(int quantity, IAPTransaction transaction, string rewardsCurrency, long rewardsCurrencyAmount) =>
        Calls.Add($"service {transaction.productID} {quantity} {rewardsCurrency} {rewardsCurrencyAmount}");
    public void UpdateUserProperties() => Calls.Add("properties");
}
