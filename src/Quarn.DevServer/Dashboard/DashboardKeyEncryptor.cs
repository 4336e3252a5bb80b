using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Dashboard;

/// <summary>
/// Encrypts each key of the dashboard's key ring before it is stored (AES-GCM under a key derived from the key
/// that signs in to the dashboard), so the database holds nothing that could sign a session on its own. Every
/// instance has the same sign-in key, so each can read the others' keys; changing that key makes the stored ones
/// unreadable, which signs everyone out and starts a new ring.
/// </summary>
internal sealed class DashboardKeyEncryptor(ServerSettings settings) : IXmlEncryptor
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        var cipher = new byte[plain.Length];
        var tag = new byte[TagBytes];
        using (var aes = new AesGcm(KeyFor(settings), TagBytes))
            aes.Encrypt(nonce, plain, cipher, tag);
        CryptographicOperations.ZeroMemory(plain);
        var element = new XElement("sealedKey",
            new XElement("nonce", Convert.ToBase64String(nonce)),
            new XElement("tag", Convert.ToBase64String(tag)),
            new XElement("data", Convert.ToBase64String(cipher)));
        return new EncryptedXmlInfo(element, typeof(DashboardKeyDecryptor));
    }

    /// <summary>The key that signs in to the dashboard, the one every instance shares.</summary>
    internal static string SignInKey(ServerSettings settings) => settings.AdminKey;

    internal static byte[] KeyFor(ServerSettings settings) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(SignInKey(settings)), 32,
            info: Encoding.UTF8.GetBytes("quarn dashboard key ring"));
}
