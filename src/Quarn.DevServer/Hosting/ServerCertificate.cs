/*
 * Turns the certificate settings into one certificate that has a private key, or null when none is
 * configured. Load resolves the path, lets IsPem look at the file's first bytes, then reads it as
 * PEM through FromPem or as PKCS#12. Failures it expects leave as ArgumentException, with the
 * underlying exception kept inside when there is one.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace QuarnDevServer.Hosting;

/// <summary>Reads the certificate that <c>DevServer:Certificate</c> names; every mistake is one line naming the setting.</summary>
internal static class ServerCertificate
{
    public static X509Certificate2? Load(DevServerOptions options)
    {
        // With no certificate named, null means plain http; a key on its own is refused, so a
        // half-finished https setup does not start as http.
        if (options.Certificate is not { } path)
            return options.CertificateKey != null
                ? throw new ArgumentException("DevServer:CertificateKey is set but DevServer:Certificate is not; name the certificate file too")
                : null;
        path = Path.GetFullPath(path);
        if (!File.Exists(path))
            throw new ArgumentException($"DevServer:Certificate names {path}, which does not exist");
        X509Certificate2 certificate;
        try
        {
            // The file's content decides the format, not its extension. Without CertificateKey,
            // the PEM file itself is searched for the key.
            certificate = IsPem(path)
                ? FromPem(path, options.CertificateKey is { } key ? Path.GetFullPath(key) : path, options.CertificatePassword)
                : X509CertificateLoader.LoadPkcs12FromFile(path, options.CertificatePassword);
        }
        // the messages name no password: "the password may be incorrect", "no private key"
        catch (CryptographicException e)
        {
            throw new ArgumentException($"DevServer:Certificate {path} cannot be used: {e.Message.TrimEnd('.')} " +
                                        "(a .pfx or .p12 with DevServer:CertificatePassword, or PEM with DevServer:CertificateKey)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"DevServer:Certificate {path} cannot be read: {e.Message}", e);
        }
        // A certificate can load without error and still lack its key, which a TLS server needs to
        // prove its identity.
        if (!certificate.HasPrivateKey)
        {
            // No caller receives this object once the throw happens, so it is released here.
            certificate.Dispose();
            throw new ArgumentException($"DevServer:Certificate {path} has no private key; give the key (DevServer:CertificateKey for PEM)");
        }
        return certificate;
    }

    private static bool IsPem(string path)
    {
        // The marker must lie wholly within the first 64 bytes for the file to count as PEM.
        using var file = File.OpenRead(path);
        Span<byte> start = stackalloc byte[64];
        var read = file.Read(start);
        return System.Text.Encoding.ASCII.GetString(start[..read]).Contains("-----BEGIN", StringComparison.Ordinal);
    }

    private static X509Certificate2 FromPem(string certificatePath, string keyPath, string? password)
    {
        using var pem = password == null
            ? X509Certificate2.CreateFromPemFile(certificatePath, keyPath)
            : X509Certificate2.CreateFromEncryptedPemFile(certificatePath, password, keyPath);
        // through PKCS#12, so TLS can use the key on every platform
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
