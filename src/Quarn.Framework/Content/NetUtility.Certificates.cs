using System.Security.Cryptography.X509Certificates;
using QuarnEngine.Networking;

namespace QuarnFramework.Content;

public static partial class NetUtility
{
    private static readonly TimeSpan revocationFetchTimeout = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Installs, once, the downloads' extra server-certificate check: revocation looked up online for the whole
    /// chain. It runs after the platform's standard validation (trusted root, validity, host name), which always
    /// applies, and after any check installed before it; it can only reject more.
    /// </summary>
    public static void InitSslCallback()
    {
        if (initialized)
            return;
        var earlier = FileDownloadClient.ServerCertificateValidation;
        FileDownloadClient.ServerCertificateValidation = earlier == null
            ? RevocationCheck
            : (host, certificate, chain) => earlier(host, certificate, chain) && RevocationCheck(host, certificate, chain);
        initialized = true;
    }

    // a studio's own authority (ServerTrust) vouches for the chain where the system's roots do not
    private static bool RevocationCheck(string hostName, X509Certificate2 certificate, X509Chain presented) =>
        ChainIsSound(certificate, presented, customRoots: null)
        || (ServerTrust.ExtraAuthorities is { Count: > 0 } studio && ChainIsSound(certificate, presented, studio));

    /// <summary>
    /// Builds the chain again with online revocation for every certificate in it, with a 1-minute limit on
    /// fetching revocation data. A status that cannot be determined does not reject by itself; a revoked one does.
    /// <paramref name="customRoots"/> replaces the system's trusted roots (for tests).
    /// </summary>
    internal static bool ChainIsSound(X509Certificate2 certificate, X509Chain? presented, X509Certificate2Collection? customRoots)
    {
        using var chain = new X509Chain();
        var policy = chain.ChainPolicy;
        policy.RevocationMode = X509RevocationMode.Online;
        policy.RevocationFlag = X509RevocationFlag.EntireChain;
        policy.UrlRetrievalTimeout = revocationFetchTimeout;
        policy.VerificationFlags = X509VerificationFlags.IgnoreEndRevocationUnknown
            | X509VerificationFlags.IgnoreCertificateAuthorityRevocationUnknown
            | X509VerificationFlags.IgnoreRootRevocationUnknown
            | X509VerificationFlags.IgnoreCtlSignerRevocationUnknown;
        if (presented != null)
        {
            foreach (var element in presented.ChainElements)
                policy.ExtraStore.Add(element.Certificate);
        }
        if (customRoots != null)
        {
            policy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            policy.CustomTrustStore.AddRange(customRoots);
        }
        return chain.Build(certificate);
    }
}
