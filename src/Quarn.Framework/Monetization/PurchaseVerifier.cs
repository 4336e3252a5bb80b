using System.Security.Cryptography;
using System.Text;
using QuarnEngine.Serialization;

namespace QuarnFramework.Monetization;

/// <summary>
/// Checks a delivered purchase against the billing public key: the receipt's purchase data must carry a valid
/// RSA signature (PKCS#1 v1.5, SHA-256), be for this app's package, be paid for, and name the same product and
/// transaction as the delivery (a genuine purchase replayed under another order id is refused).
/// </summary>
public static class PurchaseVerifier
{
    /// <summary>Whether <paramref name="product"/>'s current receipt is genuine; <paramref name="reason"/> says why not.</summary>
    /// <remarks><paramref name="packageName"/> is this app's package id; a purchase signed for another app is refused.</remarks>
    public static bool Verify(StoreProduct product, string publicKey, string packageName, out ReceiptData receipt, out string reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        receipt = new ReceiptData();
        if (!RecordJson.TryFromJson<ReceiptData>(product.Receipt, out var read, out _) || read == null)
        {
            reason = "the receipt is not readable";
            return false;
        }
        receipt = read;
        if (!RecordJson.TryFromJson<PurchasePayload>(receipt.Payload, out var payload, out _) || payload == null)
        {
            reason = "the receipt has no readable payload";
            return false;
        }
        if (!SignatureHolds(payload, publicKey, out reason))
            return false;
        if (!RecordJson.TryFromJson<PurchaseData>(payload.json, out var data, out _) || data == null)
        {
            reason = "the signed purchase data is not readable";
            return false;
        }
        if (data.packageName.Length == 0 || data.packageName != packageName)
        {
            reason = $"the signed purchase is for the package \"{data.packageName}\"";
            return false;
        }
        if (data.purchaseState != PurchaseData.Purchased)
        {
            reason = $"the signed purchase is not paid for (state {data.purchaseState})";
            return false;
        }
        if (data.productId != product.DefinitionId)
        {
            reason = $"the signed purchase is for \"{data.productId}\"";
            return false;
        }
        if (data.orderId.Length == 0 || data.orderId != receipt.TransactionID || data.orderId != product.TransactionId)
        {
            reason = "the signed order id does not match the transaction";
            return false;
        }
        reason = "";
        return true;
    }

    private static bool SignatureHolds(PurchasePayload payload, string publicKey, out string reason)
    {
        byte[] key, signature;
        try
        {
            key = Convert.FromBase64String(publicKey);
            signature = Convert.FromBase64String(payload.signature);
        }
        catch (FormatException)
        {
            reason = "the key or the signature is not base64";
            return false;
        }
        using var rsa = RSA.Create();
        try
        {
            rsa.ImportSubjectPublicKeyInfo(key, out _);
        }
        catch (CryptographicException)
        {
            reason = "the billing public key is not a valid RSA key";
            return false;
        }
        if (!rsa.VerifyData(Encoding.UTF8.GetBytes(payload.json), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
        {
            reason = "the signature does not verify";
            return false;
        }
        reason = "";
        return true;
    }
}
