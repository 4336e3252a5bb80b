using QuarnFramework.Core;
using QuarnFramework.Monetization;
using QuarnEngine.Storage;
using QuarnTests.Support;

namespace QuarnTests.Monetization;

[Collection(typeof(ClassWideState))]
public sealed class IAPManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the store and the
    /// constructor body; Dispose releases it last.
    /// </summary>
    private readonly GameHost game = new();
    private readonly ScriptedStore store = new("gems", "noads");
    private readonly IAPManager iap;
    private readonly List<string> events = [];

    public IAPManagerTests()
    {
        iap = new IAPManager { StoreService = store, SaveManager = new SaveDataManager(AppStore.Shared) };
    }

    public void Dispose()
    {
        store.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Three products are registered but the store sells only the first two, which is why a
    /// successful initialisation reports "init 2".
    /// </summary>
    private static IAPProduct[] Products => [new("gems", ProductType.Consumable), new("noads", ProductType.NonConsumable), new("unsold", ProductType.Consumable)];

    private void Initialize() => iap.Initialize(Products, p => events.Add($"init {p.Length}"), r => events.Add($"init failed {r}"), t => events.Add($"pending {t.productID} {t.receiptData.TransactionID}"), store.PublicKey);

    /// <summary>
    /// The quotes around the failed product id make a missing id visible as ''. The who prefix
    /// tells apart the callbacks of two overlapping purchases.
    /// </summary>
    private void Buy(string id, string who = "") => iap.PurchaseIAP(id, t => events.Add($"{who}success {t.productID} {t.receiptData.TransactionID}"), (p, r) => events.Add($"{who}failed '{p}' {r}"), null);

    [Fact]
    public void Initialize_Twice_RegistersTheProductsOnce_SetsTheKey_AndReloadsTheRecord()
    {
        Initialize();
        // Written behind the manager's back through another SaveDataManager, so A and B can appear
        // in its record only if the second Initialize loads it again.
        new SaveDataManager(AppStore.Shared).SetData("receivedTransactions", new ReceivedTransactions { data = ["A", "B"] });
        Initialize();

        Assert.Equal(["gems", "noads", "unsold"], store.Configuration!.Products.Select(p => p.name));
        Assert.Equal(store.PublicKey, store.Configuration.PublicKey);
        Assert.Equal(["A", "B"], iap.receivedTransactions.data);
        Assert.Equal(2, store.Initializations);
        // Both Initialize calls have reached the store but it answers once, so a single "init 2"
        // is expected.
        store.CompleteInitialization();
        Assert.Equal(["init 2"], events);
        Assert.True(iap.IsInitialized());
    }

    [Fact]
    public void PurchaseBeforeInitialization_StartsTheStoreAgain_AndReportsUnavailable()
    {
        // The store has not answered yet, so the manager is not initialised. Buy then asks the
        // store to initialise a second time and fails at once, leaving no purchase in progress.
        Initialize();
        Buy("gems");

        Assert.Equal(["failed '' PurchasingUnavailable"], events);
        Assert.Equal(2, store.Initializations);
        Assert.False(iap.processingIAP);
    }

    [Fact]
    public void SecondPurchaseInFlight_IsRefused_AndTheFirstResultReachesTheSecondCallbacks()
    {
        Initialize();
        store.CompleteInitialization();
        Buy("gems", "first ");
        Assert.True(iap.processingIAP);

        Buy("noads", "second ");
        Assert.True(iap.processingIAP);
        // The refused second call has still replaced the callbacks, so the approval of gems is
        // reported with the "second" prefix although the first call started that purchase.
        store.Approve("gems");

        Assert.Equal(["init 2", "second failed '' ExistingPurchasePending", "second success gems ORDER-1"], events);
        Assert.Equal(["gems"], store.Started);
        Assert.False(iap.processingIAP);
    }

    [Fact]
    public void UnknownProduct_StartsNothing_WithALogLine()
    {
        using var log = new LogCapture();
        Initialize();
        store.CompleteInitialization();

        // This id is registered but absent from the product list the store answers with, so the
        // lookup fails before InitiatePurchase is reached.
        Buy("unsold");

        Assert.Empty(store.Started);
        Assert.False(iap.processingIAP);
        Assert.True(log.Has("MgrIAP: Product unsold is not sold by the store"));
    }

    [Fact]
    public void DeliveryBeforeAnyPurchase_GoesToThePendingCallback_AndStaysAtTheStore()
    {
        Initialize();
        // Must be set before the initialisation completes: the store reports success first and
        // then delivers what is pending, which gives the order of the two events below.
        store.Pending["gems"] = "ORDER-OLD";
        store.CompleteInitialization();

        Assert.Equal(["init 2", "pending gems ORDER-OLD"], events);
        // Delivery alone confirms nothing. The purchase stays at the store until
        // ConfirmPendingPurchase is called.
        Assert.Empty(store.Confirmed);
        Assert.Equal("gems", iap.lastTransaction!.productID);
        // The scripted price is the length of the id plus 0.99, so "gems" costs 4.99.
        Assert.Equal(("USD", 4.99m), (iap.lastTransaction.currency, iap.lastTransaction.productPrice));
    }

    [Fact]
    public void ForgedSignature_IsRefusedAsSignatureInvalid_NeverDelivered_NorConsumed_WithALogLine()
    {
        using var log = new LogCapture();
        Initialize();
        store.CompleteInitialization();
        Buy("gems");

        // The receipt carries FORGED-1 while the signature covers FORGED-2. The manager answers
        // Pending rather than completing the purchase, and reports the failure through the
        // callback.
        var answer = store.DeliverForged("gems");

        Assert.Equal(PurchaseProcessingResult.Pending, answer);
        Assert.Equal(["init 2", "failed 'gems' SignatureInvalid"], events);
        Assert.False(iap.processingIAP);
        Assert.Empty(store.Confirmed);
        Assert.True(log.Has("MgrIAP: Purchase of gems refused: the signature does not verify"));
    }

    [Fact]
    public void WrongBillingKey_RefusesAGenuinePurchase()
    {
        using var other = new ScriptedStore();
        // The key comes from a different key pair than the one that signs, so even an unaltered
        // receipt fails verification. The initialisation callbacks are null, which leaves only the
        // purchase result in events.
        iap.Initialize(Products, null, null, t => events.Add("pending"), other.PublicKey);
        store.CompleteInitialization();
        Buy("gems");

        store.Approve("gems");

        Assert.Equal(["failed 'gems' SignatureInvalid"], events);
    }

    [Fact]
    public void Confirm_RecordsTheTransactionOnce_AndConsumesAtTheStoreEachTime()
    {
        Initialize();
        store.CompleteInitialization();
        Buy("gems");
        store.Approve("gems");

        iap.ConfirmPendingPurchase("gems");
        // The first confirmation cleared the store's pending entry and the product's transaction
        // id. Putting ORDER-1 back presents the same transaction again: the store is told twice,
        // but the record keeps one entry.
        store.Pending["gems"] = "ORDER-1";
        store.Products.Single(p => p.DefinitionId == "gems").TransactionId = "ORDER-1";
        iap.ConfirmPendingPurchase("gems");
        iap.ConfirmPendingPurchase("unsold");

        Assert.Equal(["ORDER-1"], iap.receivedTransactions.data);
        Assert.Equal(["gems", "gems"], store.Confirmed);
        // Reading through a new SaveDataManager shows that the record was stored, not just held in
        // the manager's memory.
        Assert.Equal(["ORDER-1"], new SaveDataManager(AppStore.Shared).GetData<ReceivedTransactions>("receivedTransactions")!.data);
    }

    [Theory]
    [InlineData(InitializationFailureReason.PurchasingUnavailable, "Billing disabled!")]
    [InlineData(InitializationFailureReason.NoProductsAvailable, "No products available for purchase!")]
    [InlineData(InitializationFailureReason.AppNotKnown, "Is your App correctly uploaded on the relevant publisher console?")]
    public void InitializationFailure_IsLoggedByReason_AndReportedByName(InitializationFailureReason reason, string line)
    {
        using var log = new LogCapture();
        Initialize();

        store.Listener!.OnInitializeFailed(reason);

        Assert.True(log.Has(line));
        Assert.Equal([$"init failed {reason}"], events);
        Assert.False(iap.IsInitialized());
    }

    [Fact]
    public void Prices_AndRestore()
    {
        Assert.Equal(("", 0m), (iap.GetCurrencyCode("gems"), iap.GetPrice("gems")));
        Initialize();
        store.CompleteInitialization();
        bool? restored = null;

        iap.RestorePurchase(r => restored = r);

        // The value starts as null and Assert.False rejects null, so this also proves that the
        // callback ran before RestorePurchase returned.
        Assert.False(restored);
        Assert.Equal(("USD", 4.99m), (iap.GetCurrencyCode("gems"), iap.GetPrice("gems")));
        Assert.Equal(("", 0m), (iap.GetCurrencyCode("unsold"), iap.GetPrice("unsold")));
    }
}
