using System.Security.Cryptography;
using System.Text;
using QuarnEngine.Serialization;
using QuarnFramework.Monetization;

namespace QuarnTests.Monetization;

/// <summary>Each check of the purchase verifier refuses the one purchase that only it catches.</summary>
public sealed class PurchaseVerifierTests : IDisposable
{
    private const string Package = "com.example.game";
    private const string Order = "GPA.1111";
    private readonly RSA key = RSA.Create(2048);
    private readonly RSA otherKey = RSA.Create(2048);

    public void Dispose()
    {
        key.Dispose();
        otherKey.Dispose();
    }

    private string PublicKey => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public static TheoryData<string, string> Refused => new()
    {
        { "signed with another key", "the signature does not verify" },
        { "data changed after signing", "the signature does not verify" },
        { "signature not base64", "the key or the signature is not base64" },
        { "another app's package", "the signed purchase is for the package \"com.example.other\"" },
        { "no package", "the signed purchase is for the package \"\"" },
        { "cancelled", "the signed purchase is not paid for (state 1)" },
        { "waiting for payment", "the signed purchase is not paid for (state 2)" },
        { "another product's purchase", "the signed purchase is for \"cheap\"" },
        { "replayed under a new order id", "the signed order id does not match the transaction" },
        { "receipt of another order", "the signed order id does not match the transaction" },
        { "delivered as another transaction", "the signed order id does not match the transaction" },
        { "no order id", "the signed order id does not match the transaction" },
        { "unreadable receipt", "the receipt is not readable" },
        { "unreadable payload", "the receipt has no readable payload" },
        { "unreadable signed data", "the signed purchase data is not readable" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void TamperedPurchase_IsRefused_WithItsReason(string tampering, string reason)
    {
        var product = Purchase(tampering);

        Assert.False(PurchaseVerifier.Verify(product, PublicKey, Package, out _, out var said));
        Assert.Equal(reason, said);
    }

    [Fact]
    public void GenuinePurchase_Verifies_AndItsReceiptIsRead()
    {
        var product = Purchase("genuine");

        Assert.True(PurchaseVerifier.Verify(product, PublicKey, Package, out var receipt, out var reason));
        Assert.Equal(("", Order, "Test"), (reason, receipt.TransactionID, receipt.Store));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public void BillingKeyThatIsNoKey_RefusesEveryPurchase(string publicKey)
    {
        Assert.False(PurchaseVerifier.Verify(Purchase("genuine"), publicKey, Package, out _, out var reason));
        Assert.NotEqual("", reason);
    }

    // A purchase of "gems" as the store would deliver it, changed in the one way the case names.
    private StoreProduct Purchase(string tampering)
    {
        var data = new PurchaseData { orderId = Order, packageName = Package, productId = "gems", purchaseTime = 1, purchaseToken = "token" };
        switch (tampering)
        {
            case "another app's package": data.packageName = "com.example.other"; break;
            case "no package": data.packageName = ""; break;
            case "cancelled": data.purchaseState = 1; break;
            case "waiting for payment": data.purchaseState = 2; break;
            case "another product's purchase": data.productId = "cheap"; break;
            case "no order id": data.orderId = ""; break;
        }
        string json = RecordJson.ToJson(data, false);
        string signed = tampering == "data changed after signing" ? json.Replace("token", "t0ken", StringComparison.Ordinal) : json;
        var signer = tampering == "signed with another key" ? otherKey : key;
        string signature = Convert.ToBase64String(signer.SignData(Encoding.UTF8.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        if (tampering == "signature not base64")
            signature = "%%%";
        if (tampering == "unreadable signed data")
        {
            json = "{ not json";
            signature = Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(json), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        }
        string payload = tampering == "unreadable payload" ? "[1, 2" : RecordJson.ToJson(new PurchasePayload { json = json, signature = signature }, false);
        // a replay carries the genuine data under the order id the store gave the new delivery
        string delivered = tampering switch
        {
            "replayed under a new order id" or "delivered as another transaction" => "GPA.2222",
            "no order id" => "",
            _ => Order,
        };
        string inReceipt = tampering switch
        {
            "replayed under a new order id" or "receipt of another order" => "GPA.2222",
            "no order id" => "",
            _ => Order,
        };
        string receipt = tampering == "unreadable receipt" ? "{\"Store\": " : RecordJson.ToJson(new ReceiptData { Store = "Test", TransactionID = inReceipt, Payload = payload }, false);
        return new StoreProduct("gems", ProductType.Consumable, new StoreProductMetadata("$1", "Gems", "", 1m, "USD"))
        {
            Receipt = receipt,
            TransactionId = delivered,
        };
    }
}
