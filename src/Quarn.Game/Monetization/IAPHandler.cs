using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Monetization;
using QuarnFramework.Utilities;

namespace Game;

/// <summary>
/// The game's store flow: builds the product list from the store configuration, keeps each product's display
/// data, starts purchases, queues what the store delivers and grants the queue once a second when the game is
/// ready and online. A grant and the record of its transaction are saved in one commit before the store is
/// told to consume the purchase, so a purchase is granted exactly once whenever the process dies.
/// </summary>
public class IAPHandler
{
    public List<IAPProduct> iapProducts = [];
    public IAPDataItem?[] iapItems = new IAPDataItem?[3];
    public StoreProduct[] storeProducts = [];
    public Main? main;
    public UserData? userData;
    public GameSupport? gameSupport;
    public TrackingData? trackingData;
    public bool initialized;
    public bool iapInitialized;
    public float dtBuff;
    public float pendingPurchaseTimeCheck = 1;
    public List<IAPTransaction> pendingTransactions = [];

    private IAPManager? store;
    private int failures;
    private PurchaseFailureReason lastFailure;

    /// <summary>How many purchases have failed (refused, cancelled, unverifiable) since the start: the shop watches it to say so.</summary>
    public int Failures => failures;

    /// <summary>Why the last failed purchase failed.</summary>
    public PurchaseFailureReason LastFailure => lastFailure;
    private IMonetizationTracking tracking = new LoggedMonetizationTracking();

    /// <summary>The store service this flow drives: the framework's unless a test gives another.</summary>
    internal IAPManager Store
    {
        get => store ??= IAPManager.Instance;
        set => store = value;
    }

    /// <summary>
    /// What the game grants on top of the template's own for a product (its type and amount with bonus), called
    /// before the grant is saved so that it is written in the same commit.
    /// </summary>
    public Action<IAPType, int>? GameGrant { get; set; }

    /// <summary>Called at the steps of a grant ("reported", "granted", "saved"); the crash tests stop the process there.</summary>
    internal Action<string>? StepProbe { get; set; }

    /// <summary>Keeps the scene root's records; the store is not contacted.</summary>
    public void Init(Main inMain)
    {
        main = inMain ?? throw new ArgumentNullException(nameof(inMain));
        userData = inMain.userData;
        gameSupport = inMain.gameSupport;
        trackingData = gameSupport?.trackingHandler?.trackingData ?? inMain.TrackingRecord;
        tracking = gameSupport?.MonetizationTracking ?? new LoggedMonetizationTracking();
        dtBuff = 0;
        pendingPurchaseTimeCheck = 1;
        iapProducts = [];
        iapItems = new IAPDataItem?[3];
        pendingTransactions = [];
    }

    /// <summary>A store configuration arrived: builds the items once, updates their configurations, then their prices.</summary>
    public void InitWithOnlineConfig(GameConfig gameConfig)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        if (!InitIAPObjects(gameConfig))
            return;
        foreach (var config in gameConfig.iapConfigs)
        {
            if (config != null && TryType(config.iapType, out var type))
                SetIAPDataItem(config, type);
        }
        if (storeProducts.Length > 0)
            SyncProducts(storeProducts);
    }

    /// <summary>After the platform sign-in: builds the items when needed and starts the store once.</summary>
    public void InitIAP()
    {
        if (main == null)
            return;
        if (!InitIAPObjects(main.gameConfig))
            return;
        if (!iapInitialized)
            InitializeStore();
    }

    /// <summary>Starts the store again when it is not initialised.</summary>
    public void ReinitializeIAPHandler()
    {
        if (!Store.IsInitialized())
            InitializeStore();
    }

    /// <summary>Every frame: once a second of frame time has gathered and the game is ready, grants the queue.</summary>
    public void Update(float dtSec)
    {
        dtBuff += dtSec;
        if (dtBuff >= pendingPurchaseTimeCheck && main != null && main.gameReady)
        {
            FinishPurchase();
            dtBuff = 0;
        }
    }

    /// <summary>Buys the product of <paramref name="iapType"/>; offline, the no-internet popup instead.</summary>
    public void PurchaseIAP(IAPType iapType)
    {
        if (main == null)
            return;
        if (!main.internetAvailable)
        {
            gameSupport?.nativeWrapper?.ShowNoInternetPopUp();
            return;
        }
        var item = ItemAt(iapType);
        if (item == null)
        {
            Quarn.Log(QuarnLogType.GameIAP, "No product is configured for {0} yet; nothing bought", iapType);
            return;
        }
        string productID = item.GetCurrentId();
        tracking.TrackInitiatePurchase(item);
        Store.PurchaseIAP(productID, OnIAPPurchaseSuccess, OnIAPPurchaseFailure, OnIAPPurchasePostponed);
    }

    /// <summary>Restores purchases; offline, the no-internet popup instead.</summary>
    public void RestorePurchase()
    {
        if (main == null)
            return;
        if (!main.internetAvailable)
        {
            gameSupport?.nativeWrapper?.ShowNoInternetPopUp();
            return;
        }
        Store.RestorePurchase(OnRestorePurchase);
    }

    public bool IsProcessingIAP() => Store.processingIAP;

    /// <summary>The first item whose default id is exactly <paramref name="checkName"/>; discount ids do not match.</summary>
    public IAPDataItem? GetIAP(string checkName)
    {
        foreach (var item in iapItems)
        {
            if (item?.config != null && item.config.defaultId == checkName)
                return item;
        }
        return null;
    }

    public string GetCurrencyCode(string iapID) => Store.GetCurrencyCode(iapID);

    public decimal GetPrice(string iapID) => Store.GetPrice(iapID);

    private void InitializeStore() =>
        Store.Initialize([.. iapProducts], OnIAPInitializeSuccess, OnIAPInitializeFailed, OnIAPPurchasePending, AppConfig.Instance.GetGoogleBillingKey());

    // False when the configuration cannot build the three items (the store then stays unregistered).
    private bool InitIAPObjects(GameConfig gameConfig)
    {
        if (initialized)
            return true;
        var configs = gameConfig.iapConfigs;
        if (configs == null || configs.Length < 3)
        {
            Quarn.Log(QuarnLogType.GameIAP, "The store configuration holds {0} products, three are needed; keeping none", configs?.Length ?? 0);
            return false;
        }
        var items = new IAPDataItem?[3];
        for (int i = 0; i < 3; i++)
        {
            if (configs[i] == null || !TryType(configs[i].iapType, out var type) || items[(int)type] != null)
            {
                Quarn.Log(QuarnLogType.GameIAP, "Store configuration entry {0} does not name a distinct product type; keeping none", i);
                return false;
            }
            items[(int)type] = new IAPDataItem();
        }
        iapItems = items;
        for (int i = 0; i < 3; i++)
        {
            var type = EnumUtil.ToEnum<IAPType>(configs[i].iapType);
            var item = iapItems[(int)type]!;
            item.normalPrice = "$1.99";
            item.discountPrice = "$1.99";
            SetIAPDataItem(configs[i], type);
        }
        iapProducts.Clear();
        foreach (var item in iapItems)
        {
            var config = item!.config!;
            iapProducts.Add(new IAPProduct(config.defaultId, item.type));
            if (config.discountId != config.defaultId)
                iapProducts.Add(new IAPProduct(config.discountId, item.type));
        }
        initialized = true;
        return true;
    }

    private void SetIAPDataItem(IAPConfig config, IAPType iapType)
    {
        var item = ItemAt(iapType);
        if (item == null)
            return;
        var type = ParseProductType(config.tolvikIapType);
        if (item.config != null)
            item.config.DeepCopy(config);
        else
            item.config = config;
        item.type = type;
    }

    private IAPType GetIAPType(string id)
    {
        for (int i = 0; i < iapItems.Length; i++)
        {
            var config = iapItems[i]?.config;
            if (config != null && (config.defaultId == id || config.discountId == id))
                return (IAPType)i;
        }
        return IAPType.IAPTypeCount;
    }

    private void SyncProducts(StoreProduct[] products)
    {
        foreach (var product in products)
        {
            string id = product.DefinitionId;
            foreach (var item in iapItems)
            {
                if (item?.config == null)
                    continue;
                if (item.config.defaultId == id)
                {
                    item.normalPrice = product.Metadata.LocalizedPriceString;
                    item.descriptionName = product.Metadata.LocalizedTitle;
                    break;
                }
                if (item.config.discountId == id)
                {
                    item.discountPrice = product.Metadata.LocalizedPriceString;
                    item.descriptionName = product.Metadata.LocalizedTitle;
                    break;
                }
            }
        }
    }

    private void AddPendingTransactions(IAPTransaction transaction)
    {
        if (pendingTransactions.Exists(t => t.productID == transaction.productID))
            return;
        pendingTransactions.Add(transaction);
        StepProbe?.Invoke("reported");
    }

    private void FinishPurchase()
    {
        if (!iapInitialized || main == null || !main.internetAvailable || pendingTransactions.Count == 0)
            return;
        var pass = pendingTransactions.ToArray();
        pendingTransactions.Clear();
        foreach (var transaction in pass)
            Grant(transaction);
    }

    private void Grant(IAPTransaction transaction)
    {
        var record = main!.userData;
        string transactionId = transaction.receiptData.TransactionID;
        if (Store.IsTransactionReceived(transactionId))
        {
            // Granted by an earlier run that died before the store consumed it: only the consumption is owed.
            Quarn.Log(QuarnLogType.GameIAP, "Purchase {0} of {1} was granted before; confirming it only", transactionId, transaction.productID);
            Store.ConfirmPendingPurchase(transaction.productID);
            return;
        }
        var item = FindItem(transaction.productID);
        if (item?.config == null)
        {
            // Kept unconfirmed at the store: a later configuration that knows the product grants it.
            Quarn.Log(QuarnLogType.GameIAP, "Purchase {0} of {1} matches no configured product; left at the store", transactionId, transaction.productID);
            return;
        }
        var config = item.config;
        var save = main.SaveManager;
        if (trackingData != null)
            trackingData.iapOrder += 1;
        if (item.type == ProductType.NonConsumable && save.GetInteger(config.defaultId) == 1)
        {
            // Already owned: settled at the store, nothing granted again.
            Store.ConfirmPendingPurchase(transaction.productID);
            return;
        }
        int amount = Amount(config.amount, config.extraPercentage);
        tracking.TrackIAP(item);
        tracking.TrackServiceIAP(1, transaction, tracking.VirtualItemCurrency, amount);
        var granted = GetIAPType(transaction.productID);
        switch (granted)
        {
            case IAPType.IAPType2:
                record.adsRemoved = true;
                break;
            case IAPType.IAPType1:
                record.testVal += amount;
                break;
        }
        if (granted != IAPType.IAPTypeCount)
            GameGrant?.Invoke(granted, amount);
        if (item.type == ProductType.NonConsumable)
            save.StageInteger(config.defaultId, 1);
        tracking.UpdateUserProperties();
        StepProbe?.Invoke("granted");
        Store.RecordTransaction(transactionId);
        if (trackingData != null)
            save.StageData(Parameter.TRACKINGDATA_KEY, trackingData);
        main.Save();
        if (!save.Flush())
        {
            // not on disk: left at the store, which delivers it again; its recorded id keeps it from a second grant
            Quarn.Log(QuarnLogType.GameIAP, "Purchase {0} of {1} granted but not saved; not confirmed at the store", transactionId, transaction.productID);
            return;
        }
        StepProbe?.Invoke("saved");
        Store.ConfirmPendingPurchase(transaction.productID);
    }

    // The first item, in index order, whose default id is part of the product id (a discount id contains it).
    private IAPDataItem? FindItem(string productID)
    {
        foreach (var item in iapItems)
        {
            if (item?.config != null && item.config.defaultId.Length > 0 && productID.Contains(item.config.defaultId, StringComparison.Ordinal))
                return item;
        }
        return null;
    }

    /// <summary>The amount with its bonus, in single precision as the game always computed it (15 % of 100 gives 114).</summary>
    internal static int Amount(int amount, int extraPercentage)
    {
        if (extraPercentage <= 0)
            return amount;
        float share = (float)extraPercentage * 0.01f;
        float bonus = share * (float)amount;
        return amount + (int)MathF.Floor(bonus);
    }

    private IAPDataItem? ItemAt(IAPType type) => type is >= IAPType.IAPType1 and < IAPType.IAPTypeCount ? iapItems[(int)type] : null;

    private static bool TryType(string? name, out IAPType type) =>
        Enum.TryParse(name, false, out type) && Enum.IsDefined(type) && type != IAPType.IAPTypeCount;

    private static ProductType ParseProductType(string? name) =>
        Enum.TryParse<ProductType>(name, false, out var type) && Enum.IsDefined(type) ? type : ProductType.Consumable;

    private void OnIAPInitializeSuccess(StoreProduct[] products)
    {
        if (products == null)
            return;
        storeProducts = products;
        SyncProducts(products);
        iapInitialized = true;
    }

    private void OnIAPInitializeFailed(string failedReason) { }

    private void OnIAPPurchasePending(IAPTransaction transaction) => AddPendingTransactions(transaction);

    private void OnIAPPurchaseSuccess(IAPTransaction transaction) => AddPendingTransactions(transaction);

    private void OnIAPPurchaseFailure(string productID, PurchaseFailureReason reason)
    {
        Quarn.Log(QuarnLogType.GameIAP, "Purchase of \"{0}\" failed: {1}", productID, reason);
        lastFailure = reason;
        failures++;
        if (reason == PurchaseFailureReason.UserCancelled)
        {
            var item = GetIAP(productID);
            if (item != null)
                tracking.TrackIAPCancelled(item);
        }
    }

    private void OnIAPPurchasePostponed(string productID) { }

    private void OnRestorePurchase(bool result) { }
}
