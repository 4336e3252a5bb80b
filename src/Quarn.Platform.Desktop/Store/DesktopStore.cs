using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Store;

/// <summary>
/// The in-app store on the desktop. It sells the registered products its catalogue lists, asks the player on its
/// purchase sheet, writes each purchase to its ledger durably before reporting it, signs the purchase data with
/// its development key, and keeps a purchase pending until the app confirms it: a pending purchase is delivered
/// again at the next initialisation, as a real store does. Non-consumables and running subscriptions are owned
/// once. Answers arrive on a later frame, on the main thread.
/// </summary>
public sealed class DesktopStore : IStoreService, IStoreController
{
    private readonly DesktopStoreOptions options;
    private readonly List<StoreProduct> products = [];
    private StoreLedger? ledger;
    private IStoreListener? listener;

    public DesktopStore(DesktopStoreOptions options) => this.options = options ?? throw new ArgumentNullException(nameof(options));

    /// <inheritdoc />
    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>The sheet that asks the player to confirm each purchase.</summary>
    public IPurchaseSheet Sheet => options.Sheet;

    /// <summary>The ledger as last read or written; empty before the first initialisation.</summary>
    public IReadOnlyList<LedgerEntry> Ledger => ledger?.File.purchases ?? [];

    /// <inheritdoc />
    public void Initialize(StoreConfiguration configuration, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        this.listener = listener ?? throw new ArgumentNullException(nameof(listener));
        Later(() => Start(configuration));
    }

    /// <inheritdoc />
    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (ledger == null || !products.Contains(product))
        {
            Later(() => listener?.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (options.Sheet.IsOpen)
        {
            Later(() => listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        var refusal = Refusal(product);
        if (refusal != null)
        {
            Log.Info($"desktop store: {product.DefinitionId} refused ({refusal})");
            Later(() => listener?.OnPurchaseFailed(product, refusal.Value));
            return;
        }
        options.Sheet.Show(product, buy =>
        {
            if (!buy)
            {
                listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                return;
            }
            Buy(product);
        });
    }

    /// <inheritdoc />
    public void ConfirmPendingPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var entry = ledger?.File.purchases.Find(p => p.productId == product.DefinitionId && p.state == LedgerEntry.Pending
            && (product.TransactionId.Length == 0 || p.orderId == product.TransactionId));
        if (entry == null)
            return;
        entry.state = product.Type == ProductType.Consumable ? LedgerEntry.Consumed : LedgerEntry.Acknowledged;
        if (!ledger!.Save())
        {
            // still pending on disk: it comes again next start, and the app knows it was granted
            entry.state = LedgerEntry.Pending;
            return;
        }
        product.Receipt = "";
        product.TransactionId = "";
        SetCurrent(product);
    }

    private void Start(StoreConfiguration configuration)
    {
        if (listener == null)
            return;
        if (!TryKey(out var key))
        {
            listener.OnInitializeFailed(InitializationFailureReason.AppNotKnown);
            return;
        }
        key.Dispose();
        ledger = StoreLedger.Open(options.LedgerPath);
        products.Clear();
        foreach (var registered in configuration.Products)
        {
            var sold = options.Products.FirstOrDefault(p => p.Id == registered.name);
            if (sold == null)
                continue;
            var metadata = new StoreProductMetadata(PriceText(sold.Price, sold.Currency), sold.Title, sold.Description, sold.Price, sold.Currency);
            var product = new StoreProduct(sold.Id, registered.type, metadata);
            SetCurrent(product);
            products.Add(product);
        }
        if (products.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        Log.Info($"desktop store: {products.Count} products on sale, {products.Count(p => p.HasReceipt)} purchases waiting for confirmation");
        listener.OnInitialized(this);
        foreach (var product in products.Where(p => p.HasReceipt).ToArray())
            listener.ProcessPurchase(product);
    }

    private PurchaseFailureReason? Refusal(StoreProduct product)
    {
        long now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var entry in ledger!.File.purchases.Where(p => p.productId == product.DefinitionId))
        {
            if (entry.state == LedgerEntry.Pending)
                return PurchaseFailureReason.ExistingPurchasePending;
            if (product.Type == ProductType.NonConsumable)
                return PurchaseFailureReason.DuplicateTransaction;
            if (product.Type == ProductType.Subscription && entry.expiryTime > now)
                return PurchaseFailureReason.DuplicateTransaction;
        }
        return null;
    }

    private void Buy(StoreProduct product)
    {
        long now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        var data = new PurchaseData
        {
            orderId = "QDS." + Guid.NewGuid().ToString("N"),
            packageName = options.PackageName,
            productId = product.DefinitionId,
            purchaseTime = now,
            purchaseToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
            expiryTime = product.Type == ProductType.Subscription ? now + options.SubscriptionDays * 86400L : 0,
        };
        string json = RecordJson.ToJson(data, false);
        if (!TryKey(out var key))
        {
            listener?.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        string signature;
        using (key)
            signature = Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(json), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        var entry = new LedgerEntry
        {
            orderId = data.orderId, productId = data.productId, state = LedgerEntry.Pending,
            purchaseTime = data.purchaseTime, expiryTime = data.expiryTime, json = json, signature = signature,
        };
        ledger!.File.purchases.Add(entry);
        // the purchase exists only once it is on disk: a store that reports first and crashes loses it
        if (!ledger.Save())
        {
            ledger.File.purchases.Remove(entry);
            listener?.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            return;
        }
        Log.Info($"desktop store: {product.DefinitionId} bought, order {entry.orderId}");
        SetCurrent(product);
        listener?.ProcessPurchase(product);
    }

    // The product's receipt is that of its oldest pending purchase, as the store delivers them one by one.
    private void SetCurrent(StoreProduct product)
    {
        var entry = ledger?.File.purchases.Find(p => p.productId == product.DefinitionId && p.state == LedgerEntry.Pending);
        if (entry == null)
        {
            product.Receipt = "";
            product.TransactionId = "";
            return;
        }
        var payload = new PurchasePayload { json = entry.json, signature = entry.signature };
        product.Receipt = RecordJson.ToJson(new ReceiptData { Store = "DesktopStore", TransactionID = entry.orderId, Payload = RecordJson.ToJson(payload, false) }, false);
        product.TransactionId = entry.orderId;
    }

    private bool TryKey(out RSA key)
    {
        key = RSA.Create();
        try
        {
            key.ImportPkcs8PrivateKey(Convert.FromBase64String(options.SigningKey), out _);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            key.Dispose();
            Log.Error("desktop store: the signing key setting (DesktopStore:SigningKey) is not a base64 PKCS#8 RSA key");
            return false;
        }
    }

    /// <summary>The price as the player's store shows it: the currency's sign where it has a common one.</summary>
    public static string PriceText(decimal price, string currency)
    {
        string amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            "IDR" => "Rp " + price.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', '.'),
            _ => currency + " " + amount,
        };
    }

    private static void Later(Action action)
    {
        var world = World.Current ?? throw new InvalidOperationException("the desktop store answers through the world's dispatcher; create it inside a running host");
        world.Dispatcher.Post(action);
    }
}
