/*
 * Runs purchases through a real IAPHandler and IAPManager over a scripted store and the device
 * save. PurchaseIAP starts a payment, the test makes the store approve, fail or replay it, and an
 * approved purchase waits in a queue until an Update pass grants it, saves it and confirms it to
 * the store. Start builds a new handler over the same store and save, as a restart of the app
 * would, so tests can check what survives. The recurring rule is that one purchase gives its goods
 * once, whatever is repeated, refused or interrupted.
 */
using Game;
using QuarnFramework.Core;
using QuarnFramework.Monetization;
using QuarnEngine.Storage;
using QuarnTests.Support;

namespace QuarnTests.Monetization;

[Collection(typeof(ClassWideState))]
public sealed class IAPHandlerTests : IDisposable
{
    private readonly GameHost game = new();
    /// <summary>
    /// The ids this store sells. The subscription's sale id is left out, so one configured product
    /// has no price from the store.
    /// </summary>
    private readonly ScriptedStore store = new("tolvikcon", "tolvikcon_sale", "tolviknoncon", "tolviknoncon_sale", "tolviknonrenewsub");
    private readonly RecordingTracking tracking = new();
    private IAPManager iap = null!;
    private IAPHandler handler = null!;

    public IAPHandlerTests()
    {
        // The manager checks purchase signatures with this key, so it has to belong to the
        // scripted store.
        Settings.Use(("googleBillingKey", store.PublicKey), ("appID", "com.example.tests"));
        game.Main.gameSupport = new GameSupport { MonetizationTracking = tracking };
        // A pass grants only while the game is ready and online; both are set so that tests start
        // from a state that can grant.
        game.Main.internetAvailable = true;
        game.Main.gameReady = true;
        Start();
    }

    public void Dispose()
    {
        store.Dispose();
        game.Dispose();
    }

    private Main Main => game.Main;

    // A start of the app: a fresh store service and handler over the same device store.
    private void Start()
    {
        iap = new IAPManager { StoreService = store, SaveManager = Main.SaveManager };
        handler = new IAPHandler { Store = iap };
        handler.Init(Main);
        // The order matters: the configuration builds the products, InitIAP registers them with
        // the store, and only then can the store answer with prices and titles.
        handler.InitWithOnlineConfig(Main.gameConfig);
        handler.InitIAP();
        store.CompleteInitialization();
    }

    /// <summary>
    /// One update of the handler, in which queued purchases are granted.
    /// </summary>
    private void Pass() => handler.Update(1f);

    /// <summary>
    /// Reads through a new save manager, so it shows what was written to the store and not the
    /// values held in memory.
    /// </summary>
    private static UserData Saved() => new SaveDataManager(AppStore.Shared).GetData<UserData>(Parameter.USERDATA_KEY)!;

    [Fact]
    public void Configuration_BuildsSixProducts_AndTheStoreFillsPricesAndTitles()
    {
        // Three configured products give two ids each, the normal one and the sale one, which
        // makes six.
        Assert.Equal(["tolvikcon", "tolvikcon_sale", "tolviknoncon", "tolviknoncon_sale", "tolviknonrenewsub", "tolviknonrenewsub_sale"],
            store.Configuration!.Products.Select(p => p.name));
        var pack = handler.iapItems[0]!;
        // Both prices are filled, while the shown title is the one belonging to the sale id.
        Assert.Equal(("US$ 9.99", "US$ 14.99", "Title of tolvikcon_sale"), (pack.normalPrice, pack.discountPrice, pack.descriptionName));
        // the store does not sell the subscription's discount id: its price stays the default
        Assert.Equal("$1.99", handler.iapItems[2]!.discountPrice);
        Assert.True(handler.iapInitialized);
        Assert.Equal(ProductType.NonConsumable, handler.iapItems[1]!.type);
    }

    [Fact]
    public void PricesBeforeTheStoreAnswers_AreTheDefault()
    {
        // This handler never calls InitIAP, so no store data can reach its items.
        var fresh = new IAPHandler { Store = new IAPManager { StoreService = store } };
        fresh.Init(Main);
        fresh.InitWithOnlineConfig(Main.gameConfig);

        Assert.Equal("$1.99", fresh.iapItems[0]!.GetCurrentPrice());
    }

    [Fact]
    public void CurrencyPack_IsGrantedOnceAtTheNextPass_SavedWithItsTransaction_ThenConsumed()
    {
        handler.PurchaseIAP(IAPType.IAPType1);
        Assert.True(handler.IsProcessingIAP());
        store.Approve("tolvikcon");
        // Approval ends the busy state at once, but the goods wait for the next pass, so the
        // amount is still 0.
        Assert.False(handler.IsProcessingIAP());
        Assert.Equal(0, Main.userData.testVal);

        Pass();
        // The second pass must find the queue empty; a purchase left in it would bring the amount
        // to 20.
        Pass();

        Assert.Equal(10, Main.userData.testVal);
        Assert.Equal(10, Saved().testVal);
        Assert.Equal(["tolvikcon"], store.Confirmed);
        Assert.Equal(["ORDER-1"], iap.receivedTransactions.data);
        Assert.Equal(1, Main.TrackingRecord.iapOrder);
        Assert.Equal(["initiate tolvikcon", "iap tolvikcon", "service tolvikcon 1 coin 10", "properties"], tracking.Calls);
    }

    [Fact]
    public void GenuinePurchaseReplayedUnderANewOrderId_IsNotGrantedAgain()
    {
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Approve("tolvikcon");
        Pass();
        Assert.Equal(10, Main.userData.testVal);

        handler.PurchaseIAP(IAPType.IAPType1);
        // The already granted ORDER-1 comes back labelled ORDER-9. It is refused as an invalid
        // signature, so nothing is granted, recorded or confirmed beyond the first time.
        store.Replay("tolvikcon", "ORDER-1", "ORDER-9");
        Pass();
        Pass();

        Assert.Equal(10, Main.userData.testVal);
        Assert.Equal(10, Saved().testVal);
        Assert.Equal(["ORDER-1"], iap.receivedTransactions.data);
        Assert.Equal((1, PurchaseFailureReason.SignatureInvalid), (handler.Failures, handler.LastFailure));
        Assert.Equal(["tolvikcon"], store.Confirmed);
    }

    [Fact]
    public void RefusedPurchase_IsReported_AndBuyingAgainChecksTheWaitingOne_GrantedOnceWhenItVerifies()
    {
        // the store delivers a purchase whose payment has not arrived: refused, said, left at the store
        store.State = 2;
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Approve("tolvikcon");
        Pass();
        Assert.Equal((1, PurchaseFailureReason.SignatureInvalid), (handler.Failures, handler.LastFailure));
        Assert.Equal(0, Main.userData.testVal);
        // A refused purchase is not confirmed, which leaves it waiting at the store to be checked
        // again.
        Assert.Empty(store.Confirmed);

        // still unpaid: buying again checks the same purchase again, and says so again
        handler.PurchaseIAP(IAPType.IAPType1);
        Assert.Equal(2, handler.Failures);

        store.State = 0;
        // The purchase is signed again after its state changed to paid. The next PurchaseIAP then
        // checks this waiting purchase instead of starting a new payment, and the pass grants it.
        store.SignAgain("tolvikcon");
        handler.PurchaseIAP(IAPType.IAPType1);
        Pass();
        // Nothing is waiting any more, so this call starts a real second payment. It is never
        // approved, and the amount stays at 10.
        handler.PurchaseIAP(IAPType.IAPType1);
        Pass();

        Assert.Equal(10, Main.userData.testVal);
        Assert.Equal(["tolvikcon"], store.Confirmed);
        // one payment asked for the first purchase, one for the purchase after the grant: none for the retries
        Assert.Equal(["tolvikcon", "tolvikcon"], store.Started);
        Assert.Equal(2, handler.Failures);
    }

    [Fact]
    public void StoreConfigurationThatPutsThePackOnSale_BuysTheSaleIdAtItsPrice_AndGrantsItsAmount()
    {
        var config = IAPConfig.GetDefault("Android");
        config[0].isDiscount = true;
        config[0].amount = 25;
        Main.gameConfig.iapConfigs = config;

        // Changes to the configuration take effect only when it is handed over again. The rebuilt
        // items still carry the store's prices, although the store answered earlier.
        handler.InitWithOnlineConfig(Main.gameConfig);
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Approve("tolvikcon_sale");
        Pass();

        Assert.Equal(["tolvikcon_sale"], store.Started);
        Assert.Equal("US$ 14.99", handler.iapItems[0]!.GetCurrentPrice());
        Assert.Equal(25, Main.userData.testVal);
    }

    [Fact]
    public void PurchaseOffline_StartsNothingAtTheStore()
    {
        Main.internetAvailable = false;

        handler.PurchaseIAP(IAPType.IAPType1);

        Assert.Empty(store.Started);
        Assert.False(handler.IsProcessingIAP());
    }

    [Fact]
    public void ConfigurationOfFewerThanThreeProducts_RegistersNone_AndBuysNothing()
    {
        // Two products are one short of the three the handler needs.
        Main.gameConfig.iapConfigs = [.. IAPConfig.GetDefault("Android").Take(2)];
        var fresh = new IAPHandler { Store = new IAPManager { StoreService = store, SaveManager = Main.SaveManager } };
        fresh.Init(Main);

        fresh.InitWithOnlineConfig(Main.gameConfig);
        fresh.InitIAP();
        fresh.PurchaseIAP(IAPType.IAPType1);

        Assert.False(fresh.initialized);
        Assert.Empty(fresh.iapProducts);
        // The single initialization is the one made by Start in the constructor; the second
        // handler adds none.
        Assert.Equal(1, store.Initializations);
        Assert.Empty(store.Started);
    }

    [Fact]
    public void TwoReportsOfOneProduct_BeforeThePass_GrantOnce()
    {
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Approve("tolvikcon");
        // Both reports are in before the pass, so the duplicate has to be caught while granting:
        // 10 and not 20, with one confirmation.
        store.Approve("tolvikcon");

        Pass();

        Assert.Equal(10, Main.userData.testVal);
        Assert.Single(store.Confirmed);
    }

    [Fact]
    public void PurchaseDeliveredAgainAfterACrashBeforeTheConsumption_IsNotGrantedAgain()
    {
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Approve("tolvikcon");
        // the process dies once the grant is saved, before the store has consumed it
        handler.StepProbe = step =>
        {
            if (step == "saved")
                throw new OperationCanceledException("killed");
        };
        Assert.Throws<OperationCanceledException>(Pass);
        Assert.Empty(store.Confirmed);
        // Reloads the saved game, as a new process would, so the grant is seen from the save and
        // not from leftover memory.
        Main.Load();

        // The unconfirmed purchase is delivered again after the restart without a new buy. The
        // saved transaction keeps it from being granted twice, yet it is still confirmed, so
        // nothing stays pending.
        Start();
        Pass();

        Assert.Equal(10, Main.userData.testVal);
        Assert.Equal(["tolvikcon"], store.Confirmed);
        Assert.Empty(store.Pending);
    }

    [Fact]
    public void NotReadyOrOffline_LeavesTheQueueAndTheStoreUntouched_UntilAPassCanGrant()
    {
        Main.gameReady = false;
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Approve("tolvikcon");
        // Neither a long pass while not ready nor a short one while offline may take the purchase
        // off the queue, or it would be lost before its grant.
        handler.Update(5f);
        Main.gameReady = true;
        Main.internetAvailable = false;
        handler.Update(0.01f);
        Assert.Single(handler.pendingTransactions);
        Assert.Empty(store.Confirmed);

        Main.internetAvailable = true;
        Pass();

        Assert.Equal(10, Main.userData.testVal);
    }

    [Fact]
    public void AdRemoval_SetsTheFlagAndTheOwnershipMark_AndBoughtAgain_IsConfirmedAndCountedOnly()
    {
        handler.PurchaseIAP(IAPType.IAPType2);
        store.Approve("tolviknoncon");
        Pass();
        Assert.True(Main.userData.adsRemoved);
        Assert.Equal(1, Main.SaveManager.GetInteger("tolviknoncon"));
        tracking.Calls.Clear();
        // Clears the flag in memory only, so a second grant would show by setting it again.
        Main.userData.adsRemoved = false;

        handler.PurchaseIAP(IAPType.IAPType2);
        store.Approve("tolviknoncon");
        Pass();

        Assert.False(Main.userData.adsRemoved);
        // Buying an owned product again tracks the start of the purchase and nothing after it,
        // though the confirmation and the order count both go up to 2.
        Assert.Equal(["initiate tolviknoncon"], tracking.Calls);
        Assert.Equal(2, store.Confirmed.Count);
        Assert.Equal(2, Main.TrackingRecord.iapOrder);
        // The save still holds true: the repeat did not write the user data, or the false in
        // memory would have replaced it.
        Assert.True(Saved().adsRemoved);
    }

    [Fact]
    public void DiscountPurchase_IsGrantedThroughTheItemItsIdContains_ButACancelledOneIsNotTracked()
    {
        Main.gameConfig.iapConfigs[0].isDiscount = true;
        handler.InitWithOnlineConfig(Main.gameConfig);
        handler.PurchaseIAP(IAPType.IAPType1);
        store.Fail("tolvikcon_sale", PurchaseFailureReason.UserCancelled);
        // This lookup does not find an item by its sale id, so the cancellation has no item to be
        // tracked under.
        Assert.Null(handler.GetIAP("tolvikcon_sale"));
        Assert.DoesNotContain(tracking.Calls, c => c.StartsWith("cancelled", StringComparison.Ordinal));

        handler.PurchaseIAP(IAPType.IAPType1);
        // The grant looks for an item whose id is contained in the purchased one: "tolvikcon_sale"
        // contains "tolvikcon", so the pack's 10 is given.
        store.Approve("tolvikcon_sale");
        Pass();

        Assert.Equal(10, Main.userData.testVal);
        Assert.Equal(["tolvikcon_sale"], store.Confirmed);
    }

    [Fact]
    public void CancelledPurchase_IsTracked_AndLogged_AndTheBusyTestComesBack()
    {
        using var log = new LogCapture();
        handler.PurchaseIAP(IAPType.IAPType1);

        // With the normal id the item is found, so the cancellation is tracked as well as logged.
        store.Fail("tolvikcon", PurchaseFailureReason.UserCancelled);

        Assert.Contains("cancelled tolvikcon", tracking.Calls);
        Assert.False(handler.IsProcessingIAP());
        Assert.True(log.Has("GameIAP: Purchase of \"tolvikcon\" failed: UserCancelled"));
    }

    [Fact]
    public void Subscription_IsConfirmedCountedAndTracked_ButGrantsNothing()
    {
        handler.PurchaseIAP(IAPType.IAPType3);
        store.Approve("tolviknonrenewsub");
        Pass();

        // Neither the currency nor the ad flag changes; the purchase is only tracked and
        // confirmed.
        Assert.Equal((0, false), (Main.userData.testVal, Main.userData.adsRemoved));
        Assert.Contains("iap tolviknonrenewsub", tracking.Calls);
        Assert.Equal(["tolviknonrenewsub"], store.Confirmed);
    }

    [Fact]
    public void Offline_PurchaseStartsNothing()
    {
        Main.internetAvailable = false;

        handler.PurchaseIAP(IAPType.IAPType1);

        Assert.Empty(store.Started);
        Assert.Empty(tracking.Calls);
    }

    /// <summary>
    /// The bonus is cut to a whole number, and single precision can land just below one: 15 percent
    /// of 100 gives 14, not 15, so the result is 114. For 10 and 15 the bonus of 1.5 becomes 1,
    /// giving 11. A percentage of zero or less adds nothing, so -20 leaves 10 unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, 15, 114)]
    [InlineData(50, 10, 54)]
    [InlineData(10, 15, 11)]
    [InlineData(30, 50, 45)]
    [InlineData(10, 0, 10)]
    [InlineData(10, -20, 10)]
    public void Amount_AddsTheBonusInSinglePrecision(int amount, int percentage, int expected) =>
        Assert.Equal(expected, IAPHandler.Amount(amount, percentage));

    [Fact]
    public void AConfigurationWithoutThreeDistinctProducts_BuildsNothing_WithALogLine()
    {
        using var log = new LogCapture();
        var fresh = new IAPHandler { Store = new IAPManager { StoreService = store } };
        fresh.Init(Main);
        var config = new GameConfig();
        // Gives the second product the first one's type. There are still three entries but only
        // two distinct types, so the count alone does not make a configuration valid.
        config.iapConfigs[1].iapType = "IAPType1";

        fresh.InitWithOnlineConfig(config);

        Assert.False(fresh.initialized);
        Assert.True(log.Has("does not name a distinct product type"));
    }
}
