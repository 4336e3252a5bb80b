using QuarnEngine;
using QuarnFramework.Core;

namespace QuarnFramework.Monetization;

/// <summary>
/// The framework's owner of in-app purchasing: registers the products, starts the store with the billing key,
/// runs one purchase at a time, hands every delivered purchase to the game as an <see cref="IAPTransaction"/> and
/// consumes it at the store only when the game confirms it. A purchase whose signature does not verify against
/// the billing key is refused. It keeps the settled transaction ids under "receivedTransactions", so a purchase
/// the store delivers again after a crash is recognised. Main thread only.
/// </summary>
public partial class IAPManager : Singleton<IAPManager>, IStoreListener
{
    public bool processingIAP;
    public OnIAPInitializeSuccess? onIAPInitializeSuccess;
    public OnIAPInitializeFailed? onIAPInitializeFailed;
    public OnIAPPurchasePending? onIAPPurchasePending;
    public OnIAPPurchaseSuccess? onIAPPurchaseSuccess;
    public OnIAPPurchaseFailed? onIAPPurchaseFailed;
    public OnIAPPurchasePostponed? onIAPPurchasePostponed;
    public OnIAPRestored? onIAPRestored;
    public bool initialized;
    public IStoreController? storeController;
    public string receivedTransactionsKey = "receivedTransactions";
    public ReceivedTransactions receivedTransactions = new();
    public IAPTransaction? lastTransaction;
    public StoreConfiguration? builder;

    private readonly IStoreService none = new NoStoreService();
    private IStoreService? storeService;
    private SaveDataManager? saveManager;
    private string? packageName;

    /// <summary>The app's package id that every purchase must be signed for: the configured <c>appID</c> unless one is given.</summary>
    public string PackageName
    {
        get => packageName ?? Config.AppConfig.Instance.GetAppsFlyerAppId();
        set => packageName = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The store SDK: the store of the world's platform services unless one is given. Without one the store never
    /// starts.
    /// </summary>
    public IStoreService StoreService
    {
        get => storeService ?? PlatformServices.Current.Store ?? none;
        set => storeService = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Where the transaction record is kept: the framework's save manager of the moment unless one is given (not
    /// kept: the one instance outlives a world and its store).
    /// </summary>
    public SaveDataManager SaveManager
    {
        get => saveManager ?? AppManager.Instance.saveManager ?? new SaveDataManager();
        set => saveManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Loads the transaction record, keeps the callbacks, builds the products once, sets the key, starts the store.</summary>
    public void Initialize(IAPProduct[] products, OnIAPInitializeSuccess? inOnIAPInitializeSuccess, OnIAPInitializeFailed? inOnIAPInitializeFailed,
        OnIAPPurchasePending? inOnIAPPurchasePending, string googleBillingKey)
    {
        ArgumentNullException.ThrowIfNull(products);
        receivedTransactionsKey = "receivedTransactions";
        receivedTransactions = SaveManager.GetData<ReceivedTransactions>(receivedTransactionsKey) ?? new ReceivedTransactions();
        onIAPInitializeSuccess = inOnIAPInitializeSuccess;
        onIAPInitializeFailed = inOnIAPInitializeFailed;
        onIAPPurchasePending = inOnIAPPurchasePending;
        if (builder == null)
        {
            builder = new StoreConfiguration();
            foreach (var product in products)
                builder.AddProduct(product.name, product.type);
        }
        builder.PublicKey = googleBillingKey ?? "";
        StoreService.Initialize(builder, this);
    }

    /// <summary>Starts buying <paramref name="productID"/>; refusals come back at once through <paramref name="inOnIAPPurchaseFailed"/>.</summary>
    public void PurchaseIAP(string productID, OnIAPPurchaseSuccess? inOnIAPPurchaseSuccess, OnIAPPurchaseFailed? inOnIAPPurchaseFailed,
        OnIAPPurchasePostponed? inOnIAPPurchasePostponed)
    {
        onIAPPurchaseSuccess = inOnIAPPurchaseSuccess;
        onIAPPurchaseFailed = inOnIAPPurchaseFailed;
        onIAPPurchasePostponed = inOnIAPPurchasePostponed;
        if (!initialized)
        {
            if (builder != null)
                StoreService.Initialize(builder, this);
            onIAPPurchaseFailed?.Invoke("", PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (processingIAP)
        {
            onIAPPurchaseFailed?.Invoke("", PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (storeController == null)
        {
            onIAPPurchaseFailed?.Invoke("", PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        var product = GetProduct(productID);
        if (product == null)
        {
            Quarn.Log(QuarnLogType.MgrIAP, "Product {0} is not sold by the store; nothing bought", productID);
            return;
        }
        processingIAP = true;
        if (product.HasReceipt)
        {
            // The store still holds a purchase of it that was never settled (refused when delivered, or not granted
            // yet): buying again checks that one again instead of asking for a second payment the store refuses.
            Quarn.Log(QuarnLogType.MgrIAP, "Purchase of {0} is waiting at the store; checking it again", productID);
            ProcessPurchase(product);
            return;
        }
        storeController.InitiatePurchase(product);
    }

    /// <summary>The store's product with that id; none before initialisation.</summary>
    public StoreProduct? GetProduct(string productID)
    {
        if (!initialized || storeController == null)
            return null;
        foreach (var product in storeController.Products)
        {
            if (product.DefinitionId == productID)
                return product;
        }
        return null;
    }

    /// <summary>The ISO currency code of the product; empty when unknown.</summary>
    public string GetCurrencyCode(string iapID) => GetProduct(iapID)?.Metadata.IsoCurrencyCode ?? "";

    /// <summary>The localized price of the product; 0 when unknown.</summary>
    public decimal GetPrice(string iapID) => GetProduct(iapID)?.Metadata.LocalizedPrice ?? 0m;

    /// <summary>This store has no restore: answers false at once.</summary>
    public void RestorePurchase(OnIAPRestored? inOnIAPRestored)
    {
        onIAPRestored = inOnIAPRestored;
        onIAPRestored?.Invoke(false);
    }

    /// <summary>
    /// Settles the pending purchase of <paramref name="productID"/>: its transaction id is recorded (once), then the
    /// store consumes it. A product the store does not list is ignored.
    /// </summary>
    public void ConfirmPendingPurchase(string productID)
    {
        var product = GetProduct(productID);
        if (product == null)
            return;
        if (product.TransactionId.Length > 0 && !receivedTransactions.data.Contains(product.TransactionId))
        {
            receivedTransactions.data.Add(product.TransactionId);
            SaveManager.SetData(receivedTransactionsKey, receivedTransactions);
        }
        storeController!.ConfirmPendingPurchase(product);
    }

    /// <summary>Whether the transaction has been settled already (granted, or confirmed at the store).</summary>
    public bool IsTransactionReceived(string transactionId) =>
        !string.IsNullOrEmpty(transactionId) && receivedTransactions.data.Contains(transactionId);

    /// <summary>
    /// Records the transaction as settled without a write of its own: the next flushed save (the player record's)
    /// makes it durable together with the grant, so a grant and its record are never stored apart.
    /// </summary>
    public void RecordTransaction(string transactionId)
    {
        if (string.IsNullOrEmpty(transactionId) || receivedTransactions.data.Contains(transactionId))
            return;
        receivedTransactions.data.Add(transactionId);
        SaveManager.StageData(receivedTransactionsKey, receivedTransactions);
    }

    public bool IsInitialized() => initialized;

    /// <inheritdoc />
    public void OnInitialized(IStoreController controller)
    {
        storeController = controller ?? throw new ArgumentNullException(nameof(controller));
        initialized = true;
        onIAPInitializeSuccess?.Invoke([.. controller.Products]);
    }

    /// <inheritdoc />
    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Error(reason switch
        {
            InitializationFailureReason.PurchasingUnavailable => "Billing disabled!",
            InitializationFailureReason.NoProductsAvailable => "No products available for purchase!",
            InitializationFailureReason.AppNotKnown => "Is your App correctly uploaded on the relevant publisher console?",
            _ => $"Store initialisation failed: {reason}",
        });
        onIAPInitializeFailed?.Invoke(reason.ToString());
    }

    /// <inheritdoc />
    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!PurchaseVerifier.Verify(product, builder?.PublicKey ?? "", PackageName, out var receipt, out var reason))
        {
            // Never granted, never consumed: the store keeps it, and a forged one fails again at every delivery.
            Quarn.Log(QuarnLogType.MgrIAP, "Purchase of {0} refused: {1}", product.DefinitionId, reason);
            OnPurchaseFailed(product, PurchaseFailureReason.SignatureInvalid);
            return PurchaseProcessingResult.Pending;
        }
        var transaction = new IAPTransaction(product, 1, receipt);
        lastTransaction = transaction;
        try
        {
            if (onIAPPurchaseSuccess != null)
                onIAPPurchaseSuccess(transaction);
            else
                onIAPPurchasePending?.Invoke(transaction);
        }
        finally
        {
            processingIAP = false;
        }
        return PurchaseProcessingResult.Pending;
    }

    /// <inheritdoc />
    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        try
        {
            onIAPPurchaseFailed?.Invoke(product.DefinitionId, reason);
        }
        finally
        {
            processingIAP = false;
        }
    }
}
