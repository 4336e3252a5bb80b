/*
 * Starts the backend in this process with certificates from a test authority, then checks what it
 * serves or how it refuses to start. Options writes one usable certificate into the temp folder
 * and returns settings that point at it, while the refusal theory breaks the settings itself.
 * TestServer.StartAsync takes either kind and gives a running server or throws ArgumentException.
 * xUnit builds the class anew for each test case, so the folder and the authority are never shared
 * between cases, and Dispose releases both.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>
/// The backend serves https from the certificate its settings name (PKCS#12 with a password, or PEM with its key),
/// answers nothing in clear on that port, and says what is wrong with a certificate it cannot use without ever
/// showing the password.
/// </summary>
public sealed class TlsTests : IDisposable
{
    /// <summary>
    /// The log and the exception text are searched for this string, so it has to be one that
    /// nothing else would print.
    /// </summary>
    private const string Password = "pfx-password-93b2";

    private readonly TempFolder folder = new();
    private readonly TestCertificateAuthority authority = new("Quarn Studio CA");

    /// <summary>
    /// Options handles PemWithKeyInside in its default branch, so a value added here without a case
    /// of its own would get that layout.
    /// </summary>
    public enum Form { Pkcs12, PemWithKeyFile, PemWithKeyInside }

    /// <summary>
    /// The certificate object is disposed on return, so a server started from these options has
    /// only the files to work from.
    /// </summary>
    private DevServerOptions Options(Form form)
    {
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        using var certificate = authority.IssueServer();
        switch (form)
        {
            case Form.Pkcs12:
                options.Certificate = folder.File("server.pfx");
                // The PKCS#12 export holds the private key beside the certificate, so this form
                // sets no CertificateKey.
                File.WriteAllBytes(options.Certificate, certificate.Export(X509ContentType.Pfx, Password));
                options.CertificatePassword = Password;
                break;
            case Form.PemWithKeyFile:
                options.Certificate = folder.File("server.crt");
                options.CertificateKey = folder.File("server.key");
                File.WriteAllText(options.Certificate, certificate.ExportCertificatePem());
                // GetRSAPrivateKey returns null for a key of another algorithm, so both PEM forms
                // rely on the authority issuing RSA certificates.
                File.WriteAllText(options.CertificateKey, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
                break;
            default:
                options.Certificate = folder.File("server.pem");
                // The PEM export ends without a line break; the "\n" keeps the certificate's END
                // line apart from the key's BEGIN line.
                File.WriteAllText(options.Certificate, certificate.ExportCertificatePem() + "\n" + certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
                break;
        }
        return options;
    }

    // a client that trusts the studio's authority alone
    private HttpClient TrustingClient(Uri address) => new(new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, presented, errors) =>
            {
                // The flags are compared whole: an untrusted chain alone goes on to the check
                // below, but a chain error together with a name mismatch is refused here. No error
                // at all is accepted at once.
                if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate == null)
                    return errors == SslPolicyErrors.None;
                using var chain = new X509Chain();
                // Under CustomRootTrust the chain must end in the store filled on the next line,
                // and the machine's own roots do not count.
                chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.Add(authority.Certificate);
                // The default mode looks revocation up online, and an unknown status would make
                // Build return false.
                chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                // The callback hands over the base certificate type, while Build needs an
                // X509Certificate2, so it is loaded again from its raw bytes.
                return chain.Build(X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
            },
        },
    })
    { BaseAddress = address };

    [Theory]
    [InlineData(Form.Pkcs12)]
    [InlineData(Form.PemWithKeyFile)]
    [InlineData(Form.PemWithKeyInside)]
    public async Task TheNamedCertificate_ServesTheGamesServicesOverHttps(Form form)
    {
        await using var server = await TestServer.StartAsync(Options(form));
        using var http = TrustingClient(server.Server.BaseAddress);

        // The static Send is used because the instance one goes through the server's own client,
        // which lacks this validation callback.
        using var answer = await TestServer.Send(http, "/cloudsave/?gettime", "{}", server.ApiKey);

        Assert.Equal("https", server.Server.BaseAddress.Scheme);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [Fact]
    public async Task ItsPort_AnswersNothingInClear()
    {
        await using var server = await TestServer.StartAsync(Options(Form.Pkcs12));
        using var http = new HttpClient();
        // UriBuilder keeps the port when only the scheme changes, so the request reaches the very
        // port that serves https.
        var clear = new UriBuilder(server.Server.BaseAddress) { Scheme = "http" }.Uri;

        // Any HTTP answer, even an error status, would complete the call without throwing and so
        // fail the test.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => TestServer.Send(http, clear + "cloudsave/?gettime", "{}", server.ApiKey));
    }

    [Fact]
    public async Task ThePassword_IsNeverLogged_NorInTheRefusalOfAWrongOne()
    {
        var options = Options(Form.Pkcs12);
        // Opened before the first start, so that the start's own lines are captured.
        using var log = new LogCapture();
        await (await TestServer.StartAsync(options)).DisposeAsync();
        const string wrong = "wrong-password-5e8a";
        options.CertificatePassword = wrong;

        var refused = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(options));

        // Shows that the capture worked; on an empty log the next check would pass without proving
        // anything.
        Assert.Contains(log.Texts, l => l.Contains("listening on https://127.0.0.1:", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, m => (m.Text + m.StackTrace).Contains(Password, StringComparison.Ordinal));
        Assert.Contains("DevServer:Certificate", refused.Message);
        // ToString also covers inner exceptions, where a library's own message could carry the
        // password.
        Assert.DoesNotContain(wrong, refused.ToString());
        Assert.DoesNotContain(Password, refused.ToString());
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("not a certificate", "cannot be used")]
    [InlineData("no key", "DevServer:CertificateKey")]
    [InlineData("key alone", "DevServer:Certificate is not")]
    public async Task ACertificateItCannotUse_IsRefusedInOneLineNamingTheSetting(string kind, string reason)
    {
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        var file = folder.File("broken.pfx");
        switch (kind)
        {
            case "missing":
                options.Certificate = file;
                break;
            case "not a certificate":
                File.WriteAllBytes(file, RandomNumberGenerator.GetBytes(300));
                options.Certificate = file;
                break;
            case "no key":
                File.WriteAllText(file, authority.Certificate.ExportCertificatePem());
                options.Certificate = file;
                options.CertificateKey = null;
                break;
            // Certificate stays as OptionsFor left it and the key file is never written, so the
            // refusal has to be about the certificate setting.
            default:
                options.CertificateKey = file;
                break;
        }

        var refused = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(options));

        // This text is also the start of "DevServer:CertificateKey", so it holds whichever of the
        // two settings is named; the reason below tells the cases apart.
        Assert.Contains("DevServer:Certificate", refused.Message);
        Assert.Contains(reason, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }

    /// <summary>
    /// Runs after the test's own "await using" has stopped the server, so the folder is deleted
    /// once the certificate is no longer being served.
    /// </summary>
    public void Dispose()
    {
        authority.Dispose();
        folder.Dispose();
    }
}
