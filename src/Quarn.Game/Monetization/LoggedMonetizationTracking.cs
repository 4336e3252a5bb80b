using QuarnFramework;
using QuarnFramework.Monetization;

namespace Game;

/// <summary>
/// The tracking the ad and store flows use until the game's tracking handler takes the calls
/// (<see cref="GameSupport"/> hands the handlers an <see cref="IMonetizationTracking"/>): each call is one line
/// of the engine log, so every flow stays visible.
/// </summary>
public sealed class LoggedMonetizationTracking : IMonetizationTracking
{
    /// <inheritdoc />
    public string VirtualItemCurrency => "coin";

    /// <inheritdoc />
    public void TrackEvent(string trackingType, string val) => Line("event {0} \"{1}\"", trackingType, val);

    /// <inheritdoc />
    public void TrackWatchAds(string trackingType, int level) => Line("watch ads {0} level {1}", trackingType, level);

    /// <inheritdoc />
    public void TrackInitiatePurchase(IAPDataItem item) => Line("initiate purchase {0}", item.GetCurrentId());

    /// <inheritdoc />
    public void TrackIAP(IAPDataItem item) => Line("purchase {0}", item.GetCurrentId());

    /// <inheritdoc />
    public void TrackIAPCancelled(IAPDataItem item) => Line("purchase cancelled {0}", item.GetCurrentId());

    /// <inheritdoc />
    public void TrackServiceIAP(int quantity, IAPTransaction transaction, string rewardsCurrency, long rewardsCurrencyAmount) =>
        Line("purchase report {0} x{1}, {2} {3}", transaction.productID, quantity, rewardsCurrencyAmount, rewardsCurrency);

    /// <inheritdoc />
    public void UpdateUserProperties() => Line("user properties");

    private static void Line(string format, params object?[] args) => Quarn.Log(QuarnLogType.GameTracking, format, args);
}
