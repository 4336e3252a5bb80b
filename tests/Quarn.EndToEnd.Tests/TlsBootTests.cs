/*
 * Starts the app against an https backend whose certificate comes from an authority created for
 * the test, and varies only what the app is told to trust. SecureBackend issues and exports the
 * server certificate, and a test must then initialize the backend before using its address. The
 * outcome is read from the run's log and exit code, and from the requests the backend recorded.
 */
using System.Security.Cryptography.X509Certificates;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The game against a backend that serves https with a certificate of the studio's own authority: ready once
/// Network:TrustedCA names that authority's file; without it every request fails (the engine's clients call it a
/// secure connection that failed) and none reaches the backend by any other way.
/// </summary>
public sealed class TlsBootTests : IDisposable
{
    private const string Password = "pfx-password-7d1c";

    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own authority and folder,
    /// released in Dispose.
    /// </summary>
    private readonly TestCertificateAuthority authority = new("Quarn Studio CA");
    private readonly TempFolder folder = new();

    private Backend SecureBackend()
    {
        using var certificate = authority.IssueServer();
        var pfx = folder.File("server.pfx");
        // The key pair is written out before the certificate is disposed at the end of this
        // method; the backend gets only the path and password.
        File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, Password));
        return new Backend { ConsentArea = false, Certificate = pfx, CertificatePassword = Password };
    }

    [Fact]
    public async Task WithTheStudiosAuthorityTrusted_TheGameReachesReady_OverHttps()
    {
        await using var backend = SecureBackend();
        await backend.InitializeAsync();
        var trusted = authority.WritePem(folder.File("studio-ca.pem"));

        var run = await AppRun.StartAsync([.. backend.HeadlessArgs(), $"--Network:TrustedCA={trusted}"]);

        Assert.StartsWith("https://", backend.Address);
        Assert.True(run.ReachedReady, run.Log);
        Assert.Contains($"MgrOnline: Endpoint {backend.Address}", run.Log);
        Assert.Contains("GetCurrentTime success", run.Log);
        Assert.DoesNotContain(Password, run.Log);
    }

    [Fact]
    public async Task WithoutIt_EveryRequestFails_AndNoneReachesTheBackend()
    {
        await using var backend = SecureBackend();
        await backend.InitializeAsync();

        // The game can't become ready here, so --exit-after ends the run, and exit code 0 is
        // expected despite the failed requests.
        var run = await AppRun.StartAsync(["--headless", "--exit-after", "8", "--data-dir", backend.AppData, "--backend", backend.Address]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Endpoint discovery failed 3 times", run.Log);
        Assert.Contains("Remote configuration not fetched", run.Log);
        Assert.Empty(backend.Requests.Since(0));
    }

    [Fact]
    public async Task AnAuthorityFileThatCannotBeRead_RefusesTheStart_NamingTheSetting()
    {
        var missing = folder.File("no-such-ca.pem");

        // The file is never created, and the refusal must come from the setting alone: exit code
        // 2, with both the setting and the path in the log.
        var run = await AppRun.StartAsync(["--headless", "--exit-after", "5", "--data-dir", folder.File("app"), "--backend", "https://127.0.0.1:9", $"--Network:TrustedCA={missing}"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Network:TrustedCA", run.Log);
        Assert.Contains(missing, run.Log);
    }

    public void Dispose()
    {
        authority.Dispose();
        folder.Dispose();
    }
}
