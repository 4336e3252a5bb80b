/*
 * Tests the chain check itself and the callback that NetUtility.InitSslCallback installs for
 * downloads. Certificates come from a test authority made for each test, and each names a
 * revocation list address on the shared loopback server, so the lookup runs over real HTTP. The
 * installed callback is class-wide state.
 */
using System.Security.Cryptography.X509Certificates;
using QuarnEngine.Networking;
using QuarnFramework.Content;

namespace QuarnTests.Content.Downloader;

/// <summary>The downloads' extra certificate check: revocation looked up online; it can only reject more.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DownloaderCertificateTests(DownloadServer server) : IClassFixture<DownloadServer>, IDisposable
{
    private readonly TestCertificates certificates = new();

    public void Dispose() => certificates.Dispose();

    /// <summary>
    /// RevocationUnknown serves no list, and RevokedOther serves one that names a different
    /// certificate.
    /// </summary>
    public enum Case { RevocationUnknown, Revoked, RevokedOther, Expired }

    [Theory]
    [InlineData(Case.RevocationUnknown, true)]
    [InlineData(Case.RevokedOther, true)]
    [InlineData(Case.Revoked, false)]
    [InlineData(Case.Expired, false)]
    public void Chain_IsSoundOnlyWhenValidAndNotRevoked(Case which, bool sound)
    {
        // The server outlives a single case, so a fresh id keeps one case's list from answering
        // another's lookup.
        var id = Guid.NewGuid().ToString("N");
        var now = DateTimeOffset.UtcNow;
        // An unknown status: the list's address answers 404.
        using var leaf = which == Case.Expired
            ? certificates.Issue(now.AddDays(-2), now.AddDays(-1), server.Url($"/crl/{id}"))
            : certificates.Issue(now.AddDays(-1), now.AddDays(1), server.Url($"/crl/{id}"));
        // Carries the same list address as the leaf, so in RevokedOther a list is found but does
        // not name the leaf.
        using var other = certificates.Issue(now.AddDays(-1), now.AddDays(1), server.Url($"/crl/{id}"));
        if (which == Case.Revoked)
            server.ServeCrl(id, certificates.RevocationList(leaf));
        if (which == Case.RevokedOther)
            server.ServeCrl(id, certificates.RevocationList(other));

        // Passing the test authority as a root leaves dates and revocation to decide. Expired has
        // no list either, yet an unknown status alone is accepted, so its rejection comes from the
        // dates.
        Assert.Equal(sound, NetUtility.ChainIsSound(leaf, null, certificates.Roots));
    }

    [Fact]
    public void UntrustedAuthority_IsRejected_ByTheInstalledCheck()
    {
        var now = DateTimeOffset.UtcNow;
        using var leaf = certificates.Issue(now.AddDays(-1), now.AddDays(1), server.Url("/crl/none"));
        using var chain = new X509Chain();

        NetUtility.InitSslCallback();

        Assert.NotNull(FileDownloadClient.ServerCertificateValidation);
        // No extra root is handed over here, so the test authority is unknown and the check says
        // no.
        Assert.False(FileDownloadClient.ServerCertificateValidation!("localhost", leaf, chain));
    }

    [Fact]
    public void InitSslCallback_InstallsOnce_AndKeepsAnEarlierCheck()
    {
        var asked = new List<string>();
        // Set before the install, so that the new check has to take it over; it notes each host it
        // is asked about.
        FileDownloadClient.ServerCertificateValidation = (host, _, _) =>
        {
            asked.Add(host);
            return false;
        };
        var now = DateTimeOffset.UtcNow;
        using var leaf = certificates.Issue(now.AddDays(-1), now.AddDays(1), server.Url("/crl/none"));
        using var chain = new X509Chain();

        NetUtility.InitSslCallback();
        var installed = FileDownloadClient.ServerCertificateValidation;
        NetUtility.InitSslCallback();

        Assert.Same(installed, FileDownloadClient.ServerCertificateValidation);
        Assert.False(installed!("cdn.example", leaf, chain));
        // The refusal alone could come from the chain; the recorded host proves that the earlier
        // check was asked, and just once.
        Assert.Equal(["cdn.example"], asked);
    }
}
