/*
 * Buys the currency pack through the debug menu of an in-process game and compares what the
 * backend's collector received with the store's own product and ledger entry. The game, the
 * desktop store and the backend share one purchase: the button press starts it, the balance shows
 * that it was granted, and the collected events are then sorted by channel. The theory runs this
 * once with analytics consent and once without.
 */
using QuarnFramework;
using Game;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Monetization;

namespace QuarnEndToEnd.Tests;

/// <summary>A purchase bought through the desktop store reaches the backend's collector as revenue, when the player allows it.</summary>
[Collection(typeof(InProcessGames))]
public sealed class StorePurchaseTrackingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheCurrencyPack_BoughtInTheStore_IsCollectedWithItsPriceCurrencyAndReceipt_OnlyWithAnalyticsConsent(bool analytics)
    {
        // Declared before the game, so it is disposed after it: the game never outlives the
        // backend it talks to.
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var run = new DebugMenuGame(backend);
        // Set before the purchase, because the run has to be under the chosen consent when the
        // events are raised.
        Quarn.GDPR.data.analyticsEnabled = analytics;
        var store = (DesktopStore)IAPManager.Instance.StoreService;
        ((HeadlessPurchaseSheet)store.Sheet).AutoAnswer = true;
        var iap = run.Game.Main.gameSupport!.iapHandler!;
        string product = iap.iapItems[(int)IAPType.IAPType1]!.GetCurrentId();
        // Read before the button press; the wait below ends only when the balance exceeds this
        // value.
        int balance = run.Game.Main.userData.testVal;

        var buy = DebugHandler.Commands.Single(c => c.Name == nameof(DebugHandler.DEBUGBuyIAP1));
        run.Press(buy.Tab, buy.Label);
        run.Game.RunUntil(() => run.Game.Main.userData.testVal > balance, "the currency pack granted");
        var bought = store.Products.Single(p => p.DefinitionId == product);
        // The order id in this entry is what both tracked events must carry; Last throws when the
        // ledger has no entry for the product.
        var entry = store.Ledger.Last(e => e.productId == product);

        // the social channel has its own consent: its purchase event shows the batch arrived either way
        run.ExpectCollected("social", e => e.Name == "fb_mobile_purchase", "the social purchase event");
        var events = run.Collected();
        var purchase = events.Where(e => e.Source == "analytics" && e.Name == QuarnFramework.Engagement.TrackingManager.PURCHASE_EVENT).ToList();
        var revenue = events.Where(e => e.Source == "attribution" && e.Name == QuarnFramework.Engagement.TrackingManager.ATTRIBUTION_PURCHASE_EVENT).ToList();
        if (!analytics)
        {
            Assert.Empty(purchase);
            Assert.Empty(revenue);
            return;
        }
        // The invariant culture keeps a point as the decimal separator, so a price of 4.99 is not
        // looked for as "4,99" on a machine with another locale.
        string price = bought.Metadata.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sent = Assert.Single(purchase).Params;
        // The parameters are compared as raw JSON text, so these checks also fix the format:
        // values are quoted strings, with no space after the colon.
        Assert.Contains($"\"product_id\":\"{product}\"", sent, StringComparison.Ordinal);
        Assert.Contains($"\"price\":\"{price}\"", sent, StringComparison.Ordinal);
        Assert.Contains($"\"currency\":\"{bought.Metadata.IsoCurrencyCode}\"", sent, StringComparison.Ordinal);
        Assert.Contains($"\"transaction_id\":\"{entry.orderId}\"", sent, StringComparison.Ordinal);
        var attributed = Assert.Single(revenue).Params;
        Assert.Contains($"\"af_content_id\":\"{product}\"", attributed, StringComparison.Ordinal);
        Assert.Contains($"\"af_receipt_id\":\"{entry.orderId}\"", attributed, StringComparison.Ordinal);
        // Only the presence of a non-null receipt string is checked here, not its content.
        Assert.Contains("\"receipt\":\"", attributed, StringComparison.Ordinal);
    }
}
