using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace QuarnEngine.Networking;

/// <summary>
/// Certificate authorities that the engine's HTTP clients (<see cref="WebRequest"/> and
/// <see cref="FileDownloadClient"/>) trust beside the system's, for a backend whose certificate a studio issued
/// itself. A server certificate that the system's roots do not vouch for is accepted when it chains to one of
/// these; every other check (validity, host name) still applies, and nothing else is ever accepted.
/// </summary>
public static class ServerTrust
{
    private static volatile X509Certificate2Collection? roots;

    static ServerTrust() => ClassState.Register(typeof(ServerTrust), Reset);

    /// <summary>The authorities trusted beside the system's, a copy; empty when there are none.</summary>
    public static X509Certificate2Collection ExtraAuthorities => new(roots ?? []);

    /// <summary>
    /// Trusts, for this process and for connections opened from now on, the certificates in the PEM or DER file
    /// <paramref name="path"/> as certificate authorities. Throws <see cref="InvalidDataException"/> naming the
    /// file when it cannot be read or holds no certificate; the trust is then unchanged.
    /// </summary>
    public static void TrustAuthoritiesFrom(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var loaded = new X509Certificate2Collection();
        try
        {
            var text = File.ReadAllText(path);
            if (text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal))
                loaded.ImportFromPem(text);
            else
                loaded.Add(X509CertificateLoader.LoadCertificateFromFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new InvalidDataException($"cannot read the certificate authority file {path}: {e.Message}", e);
        }
        if (loaded.Count == 0)
            throw new InvalidDataException($"the certificate authority file {path} holds no certificate");
        var all = new X509Certificate2Collection(roots ?? []);
        all.AddRange(loaded);
        roots = all;
    }

    /// <summary>Back to the system's authorities alone.</summary>
    internal static void Reset() => roots = null;

    /// <summary>
    /// The errors of the platform's validation, reconsidered: a chain error alone is cleared when the chain
    /// built again on the extra authorities is sound. Any other error stands.
    /// </summary>
    internal static SslPolicyErrors Reconsider(SslPolicyErrors errors, X509Certificate? certificate, X509Chain? presented)
    {
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || roots is not { } trusted || certificate == null)
            return errors;
        using var chain = new X509Chain();
        var policy = chain.ChainPolicy;
        policy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        policy.CustomTrustStore.AddRange(trusted);
        // as the platform's own validation of server certificates: no revocation look-up here
        policy.RevocationMode = X509RevocationMode.NoCheck;
        policy.ApplicationPolicy.Add(new Oid("1.3.6.1.5.5.7.3.1")); // server authentication
        if (presented != null)
        {
            foreach (var element in presented.ChainElements)
                policy.ExtraStore.Add(element.Certificate);
        }
        var full = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return chain.Build(full) ? SslPolicyErrors.None : errors;
    }

    /// <summary>The validation of the clients that have no further check of their own.</summary>
    internal static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        Reconsider(errors, certificate, chain) == SslPolicyErrors.None;
}
