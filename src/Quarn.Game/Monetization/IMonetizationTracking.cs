using QuarnFramework.Monetization;

namespace Game;

/// <summary>
/// The analytics calls of the ad and store flows, as the game's tracking handler offers them. Event kinds are
/// named by the tracking handler's event-type member names ("RewardedVideoShown", "WatchVideo", ...).
/// </summary>
public interface IMonetizationTracking
{
    /// <summary>The currency name rewards are reported in.</summary>
    string VirtualItemCurrency { get; }

    void TrackEvent(string trackingType, string val);

    void TrackWatchAds(string trackingType, int level);

    void TrackInitiatePurchase(IAPDataItem item);

    void TrackIAP(IAPDataItem item);

    void TrackIAPCancelled(IAPDataItem item);

    /// <summary>The tracking service's own purchase report.</summary>
    void TrackServiceIAP(int quantity, IAPTransaction transaction, string rewardsCurrency, long rewardsCurrencyAmount);

    void UpdateUserProperties();
}
