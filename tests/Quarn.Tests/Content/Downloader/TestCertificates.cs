/*
 * Sets up an in-memory certificate chain for tests. The constructor self-signs a CA certificate
 * with caKey, Issue signs server certificates with it, and RevocationList signs a list naming
 * certificates that Issue returned earlier. Both signing methods use the private key attached to
 * Authority, so an instance must stay undisposed while either is in use.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace QuarnTests.Content.Downloader;

/// <summary>A throw-away certificate authority and server certificates it issues.</summary>
internal sealed class TestCertificates : IDisposable
{
    private readonly RSA caKey = RSA.Create(2048);
    private long serial = 1;

    public TestCertificates()
    {
        var request = new CertificateRequest("CN=Quarn Test CA", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        // CertificateRequest.Create needs KeyCertSign on its issuer, and the revocation list
        // builder needs CrlSign; without either flag the matching call throws.
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // Issue copies this identifier into the authority key identifier of each server
        // certificate, and fails if the CA has none.
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        // Issue can only use dates inside this window, from two days ago to 30 days ahead, because
        // Create rejects a validity that exceeds the issuer's.
        Authority = request.CreateSelfSigned(now.AddDays(-2), now.AddDays(30));
    }

    public X509Certificate2 Authority { get; }

    public X509Certificate2Collection Roots => [Authority];

    /// <summary>A server certificate valid from <paramref name="from"/> to <paramref name="to"/>, whose revocation list is at <paramref name="crlUrl"/>.</summary>
    public X509Certificate2 Issue(DateTimeOffset from, DateTimeOffset to, string crlUrl)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(Authority, true, false));
        request.CertificateExtensions.Add(CertificateRevocationListBuilder.BuildCrlDistributionPointExtension([crlUrl]));
        // The serial must differ per certificate, since revocation entries identify a certificate
        // by it. The result holds no private key.
        return request.Create(Authority, from, to, BitConverter.GetBytes(serial++));
    }

    /// <summary>A revocation list of the authority naming <paramref name="revoked"/>.</summary>
    public byte[] RevocationList(params X509Certificate2[] revoked)
    {
        var builder = new CertificateRevocationListBuilder();
        var now = DateTimeOffset.UtcNow;
        foreach (var certificate in revoked)
            builder.AddEntry(certificate, now.AddMinutes(-5), X509RevocationReason.KeyCompromise);
        return builder.Build(Authority, 1, now.AddDays(1), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1, now.AddMinutes(-10));
    }

    public void Dispose()
    {
        Authority.Dispose();
        caKey.Dispose();
    }
}
