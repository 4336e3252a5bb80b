/*
 * Tests the desktop store through the game's purchase handler, from the purchase sheet to the
 * ledger file and the grant in the player's data. A test opens a StoreFixture, buys with Buy or
 * drives PurchaseIAP, Sheet.Answer and Frames itself, then compares the player's data with the
 * ledger. Tests that restart the app or prepare a ledger pass in their own folder, so that the
 * file outlives a fixture, and delete it in a finally block.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Tests.Store;

/// <summary>
/// Tests of one collection do not run in parallel, which matters here because some of them listen
/// to the static log event.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class DesktopStoreTests
{
    [Fact]
    public void Catalogue_ListsTheRegisteredProducts_WithLocalizedPricesOnTheItems()
    {
        using var app = new StoreFixture();

        Assert.True(app.Handler.iapInitialized);
        Assert.Equal(6, app.Store.Products.Count);
        // The item shows its price as text while GetPrice returns a number; both must give 0.99
        // for this product.
        var pack = app.Handler.iapItems[0]!;
        Assert.Equal(("$0.99", "$0.49", "Gems (sale)"), (pack.normalPrice, pack.discountPrice, pack.descriptionName));
        Assert.Equal(("USD", 0.99m), (app.Handler.GetCurrencyCode("tolvikcon"), app.Handler.GetPrice("tolvikcon")));
    }

    [Fact]
    public void Purchase_IsOnDiskBeforeItIsReported_SignedForTheProduct_AndConsumedAfterTheGrant()
    {
        using var app = new StoreFixture();
        string? ledgerWhenReported = null;
        // The ledger is read at the moment of the report because by the end of Buy the entry is
        // already consumed. If that step never came, the text would stay null and the check for
        // "pending" would fail.
        app.Handler.StepProbe = step =>
        {
            if (step == "reported")
                ledgerWhenReported = File.ReadAllText(app.LedgerPath);
        };

        app.Buy(IAPType.IAPType1);

        Assert.Contains("\"pending\"", ledgerWhenReported);
        Assert.Equal(10, app.Main.userData.testVal);
        var entry = Assert.Single(app.Store.Ledger);
        Assert.Equal(("tolvikcon", LedgerEntry.Consumed), (entry.productId, entry.state));
        // The entry carries the purchase a second time as JSON text, and its order and product
        // must agree with the fields around it.
        var signed = RecordJson.FromJson<PurchaseData>(entry.json);
        Assert.Equal((entry.orderId, "tolvikcon", "com.quarn.tycoon"), (signed.orderId, signed.productId, signed.packageName));
        Assert.Equal([entry.orderId], app.Iap.receivedTransactions.data);
        Assert.False(app.Handler.IsProcessingIAP());
    }

    /// <summary>
    /// The busy state has to clear after a cancel, since a purchase asked for while the handler is
    /// busy is refused.
    /// </summary>
    [Fact]
    public void Cancel_GrantsNothing_WritesNothing_AndTheBusyTestComesBack()
    {
        using var app = new StoreFixture();

        app.Buy(IAPType.IAPType1, answer: false);

        Assert.Equal(0, app.Main.userData.testVal);
        Assert.Empty(app.Store.Ledger);
        Assert.False(app.Handler.IsProcessingIAP());
    }

    [Fact]
    public void UnconfirmedPurchase_IsDeliveredAgainAtTheNextStart_AndGrantedThen()
    {
        // the app ends without confirming; the folder outlives it for the second start
        string folder = Directory.CreateTempSubdirectory("quarn-store-").FullName;
        // The first fixture is disposed at the end of this block, before the second one opens the
        // same ledger.
        using (var first = new StoreFixture(folder))
        {
            first.Main.gameReady = false; // the grant pass waits for the game
            first.Buy(IAPType.IAPType1);
            Assert.Equal(0, first.Main.userData.testVal);
            Assert.Equal(LedgerEntry.Pending, first.Store.Ledger.Single().state);
        }
        try
        {
            using var second = new StoreFixture(folder);
            // Nothing is bought in this run, so the 10 granted can only come from the pending
            // entry the first run left.
            second.Frames(12);

            Assert.Equal(10, second.Main.userData.testVal);
            Assert.Equal(LedgerEntry.Consumed, second.Store.Ledger.Single().state);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AdRemoval_IsOwnedOnce_ASecondBuyIsRefused()
    {
        using var app = new StoreFixture();
        app.Buy(IAPType.IAPType2);
        Assert.True(app.Main.userData.adsRemoved);

        // PurchaseIAP is called directly because no sheet should open that could be answered. The
        // first purchase ends as acknowledged, not consumed, and so still counts as owned.
        app.Handler.PurchaseIAP(IAPType.IAPType2);
        app.Frames(2);

        Assert.False(app.Sheet.IsOpen);
        Assert.False(app.Handler.IsProcessingIAP());
        Assert.Equal(LedgerEntry.Acknowledged, Assert.Single(app.Store.Ledger).state);
    }

    [Fact]
    public void Subscription_EndsAfterItsDays_AndCanBeBoughtAgainThen()
    {
        using var app = new StoreFixture();
        app.Buy(IAPType.IAPType3);
        var first = Assert.Single(app.Store.Ledger);
        // Ledger times are in seconds: 30 days add 2,592,000 to the purchase time.
        Assert.Equal(first.purchaseTime + 30 * 86400L, first.expiryTime);

        app.Handler.PurchaseIAP(IAPType.IAPType3);
        app.Frames(2);
        Assert.False(app.Sheet.IsOpen);

        // 31 days is one day past the expiry. The ended subscription stays in the ledger, so the
        // new one makes two entries.
        app.Clock.Advance(TimeSpan.FromDays(31));
        app.Buy(IAPType.IAPType3);
        Assert.Equal(2, app.Store.Ledger.Count);
    }

    [Fact]
    public void SecondPurchaseWhileTheSheetIsOpen_IsRefused_AndTheFirstStillCompletes()
    {
        using var app = new StoreFixture();
        app.Handler.PurchaseIAP(IAPType.IAPType1);
        app.Frames(1);
        Assert.True(app.Sheet.IsOpen);

        app.Handler.PurchaseIAP(IAPType.IAPType2);
        app.Frames(1);
        // Refusing the second product must not clear the busy state of the first. The checks after
        // the answer show that it went to the first product: 10 granted, ads not removed.
        Assert.True(app.Handler.IsProcessingIAP());
        app.Sheet.Answer(true);
        app.Frames(12);

        Assert.Equal(10, app.Main.userData.testVal);
        Assert.False(app.Main.userData.adsRemoved);
        Assert.False(app.Handler.IsProcessingIAP());
    }

    [Fact]
    public void TamperedLedgerEntry_IsRefusedAtDelivery_NeverGranted()
    {
        string folder = Directory.CreateTempSubdirectory("quarn-store-").FullName;
        try
        {
            using (var first = new StoreFixture(folder))
            {
                first.Main.gameReady = false;
                first.Buy(IAPType.IAPType1);
            }
            // a player edits the pending purchase into the ad removal
            string text = File.ReadAllText(Path.Combine(folder, "store-ledger.json"));
            File.WriteAllText(Path.Combine(folder, "store-ledger.json"), text.Replace("\\u0022tolvikcon\\u0022", "\\u0022tolviknoncon\\u0022").Replace("\"productId\": \"tolvikcon\"", "\"productId\": \"tolviknoncon\"").Replace("\\\"tolvikcon\\\"", "\\\"tolviknoncon\\\""));
            var lines = new List<string>();
            // A named function lets the same handler be removed in the finally block; left on the
            // static event, it would go on collecting lines during later tests. The lock covers
            // messages logged from another thread.
            void Keep(LogMessage m) { lock (lines) lines.Add(m.Text); }
            Log.MessageReceived += Keep;
            try
            {
                using var second = new StoreFixture(folder);
                second.Frames(12);

                Assert.False(second.Main.userData.adsRemoved);
                Assert.Equal(0, second.Main.userData.testVal);
                Assert.Contains(lines, l => l.Contains("MgrIAP: Purchase of tolviknoncon refused", StringComparison.Ordinal));
                Assert.False(second.Handler.IsProcessingIAP());
            }
            finally
            {
                Log.MessageReceived -= Keep;
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void CorruptLedger_IsMovedAsideWithALogLine_AndTheStoreStarts()
    {
        string folder = Directory.CreateTempSubdirectory("quarn-store-").FullName;
        try
        {
            // The text breaks off inside the first entry, as a half-written file would.
            File.WriteAllText(Path.Combine(folder, "store-ledger.json"), "{\"purchases\": [ {\"orderId\": ");
            var lines = new List<string>();
            void Keep(LogMessage m) { lock (lines) lines.Add(m.Text); }
            Log.MessageReceived += Keep;
            try
            {
                using var app = new StoreFixture(folder);

                Assert.True(app.Handler.iapInitialized);
                Assert.True(File.Exists(Path.Combine(folder, "store-ledger.json.corrupt")));
                Assert.Contains(lines, l => l.Contains("is not a valid ledger", StringComparison.Ordinal));
                // A full purchase shows that the store can still sell and grant after setting the
                // bad file aside, not merely start.
                app.Buy(IAPType.IAPType1);
                Assert.Equal(10, app.Main.userData.testVal);
            }
            finally
            {
                Log.MessageReceived -= Keep;
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Prices are given as double because an attribute cannot hold a decimal. The rows cover a sign
    /// set directly before the amount, rupiah with a dot for thousands and no decimals, and a
    /// currency shown by its code: 3.5 CHF becomes "CHF 3.50".
    /// </summary>
    [Theory]
    [InlineData(0.99, "USD", "$0.99")]
    [InlineData(2, "EUR", "€2.00")]
    [InlineData(15000, "IDR", "Rp 15.000")]
    [InlineData(3.5, "CHF", "CHF 3.50")]
    public void PriceText_UsesTheCurrencySign(double price, string currency, string expected) =>
        Assert.Equal(expected, DesktopStore.PriceText((decimal)price, currency));
}
