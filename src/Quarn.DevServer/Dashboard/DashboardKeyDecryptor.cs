/*
 * Reverses the encryptor's steps: reads nonce, tag and data from base64, derives the same key from
 * the current settings, decrypts, and parses the UTF-8 text back into the key's XML.
 */
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Dashboard;

/// <summary>Opens what <see cref="DashboardKeyEncryptor"/> sealed; made by Data Protection from the stored type name.</summary>
internal sealed class DashboardKeyDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement)
    {
        var settings = services.GetRequiredService<ServerSettings>();
        byte[] Part(string name) => Convert.FromBase64String((string?)encryptedElement.Element(name)
            ?? throw new CryptographicException($"a stored dashboard key has no {name}"));
        var cipher = Part("data");
        // GCM ciphertext is exactly as long as its plaintext.
        var plain = new byte[cipher.Length];
        // A changed sign-in key or altered data fails the tag check and throws, so no XML is
        // parsed.
        using (var aes = new AesGcm(DashboardKeyEncryptor.KeyFor(settings), Part("tag").Length))
            aes.Decrypt(Part("nonce"), cipher, Part("tag"), plain);
        try
        {
            return XElement.Parse(Encoding.UTF8.GetString(plain));
        }
        finally
        {
            // Wipes the decrypted bytes even when parsing throws.
            CryptographicOperations.ZeroMemory(plain);
        }
    }
}
