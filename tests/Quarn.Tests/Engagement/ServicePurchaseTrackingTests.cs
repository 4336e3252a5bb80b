/*
 * Checks which channels a store purchase is reported to, and with which fields. Each test builds a
 * game with a given tracking switch and consent, clears what startup recorded, calls TrackIAP and
 * reads the recorded events by channel. Analytics gets the unit price, while attribution gets the
 * total and the receipt.
 */
using QuarnTests.Engagement.Support;
using QuarnFramework;
using QuarnFramework.Engagement;
using QuarnFramework.Monetization;

namespace QuarnTests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class ServicePurchaseTrackingTests
{
    /// <summary>
    /// The display price and the decimal price are written differently on purpose: an expected
    /// "15000.5" can only come from the decimal.
    /// </summary>
    private static IAPTransaction Transaction(int quantity = 2) =>
        new(new StoreProduct("gems_small", ProductType.Consumable, new StoreProductMetadata("Rp 15.000,50", "Gems", "", 15000.5m, "IDR")), quantity,
            new ReceiptData { Store = "DesktopStore", TransactionID = "order-17", Payload = "{\"token\":\"t\"}" });

    [Theory]
    // tracking switch, analytics consent → sent to the analytics and the attribution channel
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void AStorePurchase_ReachesAnalyticsAndAttribution_OnlyWithTheSwitchAndConsent(bool tracking, bool analytics, bool sent)
    {
        using var game = new EngagementGame(tracking, new GDPRData { analyticsEnabled = analytics, facebookEnabled = true });
        // Startup may have sent events of its own; dropping them leaves only those of the
        // purchase.
        game.Sdks.Clear();

        Quarn.Tracking.TrackIAP(2, Transaction(), "Gems", 150);

        var purchase = game.Sdks.On("analytics").Where(e => e.Name == TrackingManager.PURCHASE_EVENT).ToList();
        var revenue = game.Sdks.On("attribution").Where(e => e.Name == TrackingManager.ATTRIBUTION_PURCHASE_EVENT).ToList();
        Assert.Equal(sent ? 1 : 0, purchase.Count);
        Assert.Equal(sent ? 1 : 0, revenue.Count);
        // Social consent is on in every row, so an empty channel means TrackIAP itself does not
        // report there.
        Assert.Empty(game.Sdks.On("social"));
        if (!sent)
            return;
        var a = purchase[0];
        Assert.Equal(("gems_small", "2", "15000.5", "IDR"), (a["product_id"], a["quantity"], a["price"], a["currency"]));
        Assert.Equal(("DesktopStore", "order-17", "Gems", "150"), (a["store"], a["transaction_id"], a["rewards_currency"], a["rewards_amount"]));
        // The receipt payload goes to attribution only.
        Assert.Null(a["receipt"]);
        var r = revenue[0];
        // the revenue is the price times the quantity, in invariant digits whatever the player's culture
        Assert.Equal(("gems_small", "2", "30001.0", "IDR"), (r["af_content_id"], r["af_quantity"], r["af_revenue"], r["af_currency"]));
        Assert.Equal(("order-17", "DesktopStore", "{\"token\":\"t\"}"), (r["af_receipt_id"], r["store"], r["receipt"]));
    }

    /// <summary>
    /// A null transaction must be ignored without an exception, and no channel may receive a
    /// partial event.
    /// </summary>
    [Fact]
    public void NoTransaction_SendsNothing()
    {
        using var game = new EngagementGame();
        game.Sdks.Clear();

        Quarn.Tracking.TrackIAP(1, null!, "Gems", 1);

        Assert.Empty(game.Sdks.Events);
    }
}
