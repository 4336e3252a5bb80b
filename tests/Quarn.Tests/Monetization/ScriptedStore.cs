using System.Security.Cryptography;
using System.Text;
using QuarnEngine.Serialization;
using QuarnFramework.Monetization;

namespace QuarnTests.Monetization;

/// <summary>
/// A store the test plays: it lists the registered products it sells, signs purchases with its own key pair, and
/// answers only when the test says so. Pending purchases stay until confirmed, and are delivered again at every
/// initialisation, as a real store does.
/// </summary>
public sealed class ScriptedStore : IStoreService, IStoreController, IDisposable
{
    private readonly RSA key = RSA.Create(2048);
    private readonly List<StoreProduct> products = [];
    private int orders;

    public ScriptedStore(params string[] sold) => Sold = [.. sold];

    /// <summary>The billing public key that matches this store's signatures.</summary>
    public string PublicKey => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public HashSet<string> Sold { get; }

    /// <summary>The package the purchases are signed for: the app's configured one at the time of signing unless set.</summary>
    public string? Package { get; set; }

    /// <summary>The purchase state signed into the next deliveries (0 paid).</summary>
    public int State { get; set; }

    /// <summary>The payload (signed data and signature) of each order delivered, by order id.</summary>
    public Dictionary<string, string> Payloads { get; } = [];
    public IStoreListener? Listener { get; private set; }
    public StoreConfiguration? Configuration { get; private set; }
    public int Initializations { get; private set; }
    public List<string> Started { get; } = [];
    public List<string> Confirmed { get; } = [];
    public Dictionary<string, string> Pending { get; } = [];

    public IReadOnlyList<StoreProduct> Products => products;

    public void Initialize(StoreConfiguration configuration, IStoreListener listener)
    {
        Configuration = configuration;
        Listener = listener;
        Initializations++;
    }

    /// <summary>Answers the last initialisation with success, then delivers what is pending.</summary>
    public void CompleteInitialization()
    {
        products.Clear();
        foreach (var p in Configuration!.Products.Where(p => Sold.Contains(p.name)))
            products.Add(new StoreProduct(p.name, p.type, new StoreProductMetadata($"US$ {p.name.Length}.99", $"Title of {p.name}", "", p.name.Length + 0.99m, "USD")));
        Listener!.OnInitialized(this);
        foreach (var (productId, order) in Pending.ToArray())
            Deliver(productId, order);
    }

    public void InitiatePurchase(StoreProduct product) => Started.Add(product.DefinitionId);

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        Confirmed.Add(product.DefinitionId);
        Pending.Remove(product.DefinitionId);
        product.Receipt = "";
        product.TransactionId = "";
    }

    /// <summary>The player paid: the purchase is pending and delivered.</summary>
    public PurchaseProcessingResult Approve(string productId)
    {
        string order = $"ORDER-{++orders}";
        Pending[productId] = order;
        return Deliver(productId, order);
    }

    /// <summary>Delivers a purchase whose signed data was altered after signing.</summary>
    public PurchaseProcessingResult DeliverForged(string productId)
    {
        var product = products.Single(p => p.DefinitionId == productId);
        SetReceipt(product, "FORGED-1", sign: json => json.Replace("FORGED-1", "FORGED-2", StringComparison.Ordinal));
        return Listener!.ProcessPurchase(product);
    }

    /// <summary>Delivers an earlier order's genuine signed data again, under a new order id of the store.</summary>
    public PurchaseProcessingResult Replay(string productId, string earlierOrder, string newOrder)
    {
        var product = products.Single(p => p.DefinitionId == productId);
        product.Receipt = RecordJson.ToJson(new ReceiptData { Store = "Test", TransactionID = newOrder, Payload = Payloads[earlierOrder] }, false);
        product.TransactionId = newOrder;
        Pending[productId] = newOrder;
        return Listener!.ProcessPurchase(product);
    }

    /// <summary>The pending purchase of <paramref name="productId"/> is signed again as it stands now (a payment that arrived later), not delivered.</summary>
    public void SignAgain(string productId) => SetReceipt(products.Single(p => p.DefinitionId == productId), Pending[productId], sign: json => json);

    public void Fail(string productId, PurchaseFailureReason reason) => Listener!.OnPurchaseFailed(products.Single(p => p.DefinitionId == productId), reason);

    private PurchaseProcessingResult Deliver(string productId, string order)
    {
        var product = products.Single(p => p.DefinitionId == productId);
        SetReceipt(product, order, sign: json => json);
        return Listener!.ProcessPurchase(product);
    }

    // sign: what is actually signed, so a test can make the signature cover other data than the receipt carries
    private void SetReceipt(StoreProduct product, string order, Func<string, string> sign)
    {
        var data = new PurchaseData { orderId = order, packageName = Package ?? QuarnFramework.Config.AppConfig.Instance.GetAppsFlyerAppId(), productId = product.DefinitionId, purchaseTime = 1, purchaseToken = "t-" + order, purchaseState = State };
        string json = RecordJson.ToJson(data, false);
        var signature = key.SignData(Encoding.UTF8.GetBytes(sign(json)), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var payload = new PurchasePayload { json = json, signature = Convert.ToBase64String(signature) };
        Payloads[order] = RecordJson.ToJson(payload, false);
        product.Receipt = RecordJson.ToJson(new ReceiptData { Store = "Test", TransactionID = order, Payload = Payloads[order] }, false);
        product.TransactionId = order;
    }

    public void Dispose() => key.Dispose();
}
