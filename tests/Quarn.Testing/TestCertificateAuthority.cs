using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace QuarnTesting;

/// <summary>
/// A throwaway certificate authority, as a studio makes for its own backend: it issues server certificates and
/// writes its own certificate (never its key) to a PEM file that a client can be told to trust.
/// </summary>
public sealed class TestCertificateAuthority : IDisposable
{
    private readonly RSA key = RSA.Create(2048);

    public TestCertificateAuthority(string name = "Quarn Test CA")
    {
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(certificateAuthority: true, hasPathLengthConstraint: true, pathLengthConstraint: 0, critical: true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, critical: true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, critical: false));
        var now = DateTimeOffset.UtcNow;
        Certificate = request.CreateSelfSigned(now.AddDays(-7), now.AddDays(7));
    }

    /// <summary>The authority's own certificate, with its private key.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>
    /// A server certificate with its private key for <paramref name="hosts"/> (names or IP addresses; localhost
    /// and 127.0.0.1 when none are given), valid from yesterday to tomorrow unless <paramref name="expired"/>.
    /// </summary>
    public X509Certificate2 IssueServer(bool expired = false, params string[] hosts)
    {
        using var serverKey = RSA.Create(2048);
        var names = hosts.Length > 0 ? hosts : ["localhost", "127.0.0.1"];
        var request = new CertificateRequest($"CN={names[0]}", serverKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var alternative = new SubjectAlternativeNameBuilder();
        foreach (var host in names)
        {
            if (IPAddress.TryParse(host, out var address))
                alternative.AddIpAddress(address);
            else
                alternative.AddDnsName(host);
        }
        request.CertificateExtensions.Add(alternative.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, critical: true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(Certificate, includeKeyIdentifier: true, includeIssuerAndSerial: false));
        var now = DateTimeOffset.UtcNow;
        var (from, to) = expired ? (now.AddDays(-3), now.AddDays(-2)) : (now.AddDays(-1), now.AddDays(1));
        using var issued = request.Create(Certificate, from, to, RandomNumberGenerator.GetBytes(16));
        using var withKey = issued.CopyWithPrivateKey(serverKey);
        // through PKCS#12, so the key is usable by TLS on every platform
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }

    /// <summary>Writes the authority's certificate, without its key, as PEM to <paramref name="path"/>; returns the path.</summary>
    public string WritePem(string path)
    {
        File.WriteAllText(path, Certificate.ExportCertificatePem() + "\n");
        return path;
    }

    public void Dispose()
    {
        Certificate.Dispose();
        key.Dispose();
    }
}
