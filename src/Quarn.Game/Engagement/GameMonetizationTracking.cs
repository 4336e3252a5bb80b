using QuarnEngine;
using QuarnFramework;
using QuarnFramework.Monetization;

namespace Game;

/// <summary>
/// The store's and the ads' tracking calls, sent by the game's tracking handler: the events by their tracking type,
/// the purchases with the product's current id, its localized price and the store's currency code.
/// </summary>
public sealed class GameMonetizationTracking(TrackingHandler tracking, Func<string, string> currencyCode) : IMonetizationTracking
{
    private readonly TrackingHandler tracking = tracking ?? throw new ArgumentNullException(nameof(tracking));
    private readonly Func<string, string> currencyCode = currencyCode ?? throw new ArgumentNullException(nameof(currencyCode));

    /// <inheritdoc />
    public string VirtualItemCurrency => tracking.virtualItemCurrency;

    /// <inheritdoc />
    public void TrackEvent(string trackingType, string val)
    {
        if (Enum.TryParse<TrackingType>(trackingType, out var type))
            tracking.TrackEvent(type, val);
        else
            Quarn.Log(QuarnLogType.GameTracking, "No tracking event named {0}; ignored", trackingType);
    }

    /// <inheritdoc />
    public void TrackWatchAds(string trackingType, int level)
    {
        if (Enum.TryParse<TrackingType>(trackingType, out var type))
            tracking.TrackWatchAds(type, level);
        else
            Quarn.Log(QuarnLogType.GameTracking, "No tracking event named {0}; ignored", trackingType);
    }

    /// <inheritdoc />
    public void TrackInitiatePurchase(IAPDataItem item) => tracking.TrackInitiatePurchase(Info(item));

    /// <inheritdoc />
    public void TrackIAP(IAPDataItem item) => tracking.TrackIAP(Info(item));

    /// <inheritdoc />
    public void TrackIAPCancelled(IAPDataItem item) => tracking.TrackIAPCancelled(Info(item));

    /// <inheritdoc />
    public void TrackServiceIAP(int quantity, IAPTransaction transaction, string rewardsCurrency, long rewardsCurrencyAmount) =>
        Quarn.Tracking.TrackIAP(quantity, transaction, rewardsCurrency, rewardsCurrencyAmount);

    /// <inheritdoc />
    public void UpdateUserProperties() => tracking.UpdateUserProperties();

    private IAPTrackingInfo Info(IAPDataItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string id = item.GetCurrentId();
        return new IAPTrackingInfo(id, item.GetCurrentPrice(), currencyCode(id));
    }
}
