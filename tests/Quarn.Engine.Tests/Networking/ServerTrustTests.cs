/*
 * Tests which server certificates the engine's clients accept once an extra authority has been
 * trusted from a PEM file. The class fixture holds two authorities; ServerAsync starts a backend
 * with a certificate from one of them, and Apply chooses which authority is trusted before the
 * request goes out. Web requests and file downloads are both tried, and refusals are checked
 * against the backend's request count as well as the reported error. Trust is process-wide state,
 * so the class shares the non-parallel collection of the certificate hook tests.
 */
using Microsoft.AspNetCore.Http;
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>
/// A backend whose certificate comes from the studio's own authority: the engine's clients accept it only once
/// that authority's file is trusted, and then only a certificate that is otherwise sound; a refusal is a failed
/// request that never reached the server, over https or any other way.
/// </summary>
[Collection(typeof(ServerCertificateHookCollection))]
public sealed class ServerTrustTests(ServerTrustTests.Authorities authorities) : IClassFixture<ServerTrustTests.Authorities>, IDisposable
{
    /// <summary>
    /// Served by each backend and expected by the tests, so a match shows that the answer came from
    /// there.
    /// </summary>
    public const string Body = "over tls";

    /// <summary>The studio's authority and another one, with their certificates in PEM files.</summary>
    public sealed class Authorities : IDisposable
    {
        public TempFolder Folder { get; } = new();

        public TestCertificateAuthority Studio { get; } = new("Quarn Studio CA");

        public TestCertificateAuthority Stranger { get; } = new("Someone Else CA");

        /// <summary>
        /// Reading this property writes the PEM file again and yields its path, so the file exists
        /// whenever a test asks for it.
        /// </summary>
        public string StudioFile => Studio.WritePem(Path.Combine(Folder.Path, "studio-ca.pem"));

        public string StrangerFile => Stranger.WritePem(Path.Combine(Folder.Path, "stranger-ca.pem"));

        public void Dispose()
        {
            Studio.Dispose();
            Stranger.Dispose();
            Folder.Dispose();
        }
    }

    // a server of its own for each test: a connection the shared clients pooled in an earlier test is not asked again
    private async Task<LoopbackServer> ServerAsync(string certificate)
    {
        // Any text without a case of its own, such as "the stranger's", gets a certificate from
        // the other authority. The first three come from the studio and differ in one respect
        // each, so a refusal can be pinned on the host name or the expiry.
        var server = new LoopbackServer(certificate switch
        {
            "sound" => authorities.Studio.IssueServer(),
            "another name" => authorities.Studio.IssueServer(hosts: "backend.example"),
            "expired" => authorities.Studio.IssueServer(expired: true),
            _ => authorities.Stranger.IssueServer(),
        });
        server.Map("/ok", (_, _) => Results.Text(Body, "text/plain"), "GET");
        // Routes are mapped before the server starts. The caller owns the returned server and
        // disposes it with await using.
        await server.InitializeAsync();
        return server;
    }

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public enum Trust { None, Studio, Stranger }

    /// <summary>
    /// None changes nothing, so its rows depend on no extra authority being trusted when the test
    /// begins.
    /// </summary>
    private void Apply(Trust trust)
    {
        if (trust == Trust.Studio)
            ServerTrust.TrustAuthoritiesFrom(authorities.StudioFile);
        else if (trust == Trust.Stranger)
            ServerTrust.TrustAuthoritiesFrom(authorities.StrangerFile);
    }

    /// <summary>
    /// One row succeeds: the studio's sound certificate with the studio trusted. The others each
    /// change one thing, either the trust or the certificate.
    /// </summary>
    [Theory]
    [InlineData("sound", Trust.Studio, true)]
    [InlineData("sound", Trust.None, false)]
    [InlineData("sound", Trust.Stranger, false)]
    [InlineData("another name", Trust.Studio, false)]
    [InlineData("expired", Trust.Studio, false)]
    [InlineData("the stranger's", Trust.Studio, false)]
    public async Task AWebRequest_ReachesTheServer_OnlyWhenItsAuthorityIsTrusted_AndItsCertificateIsSound(string certificate, Trust trust, bool reached)
    {
        await using var backend = await ServerAsync(certificate);
        Apply(trust);
        // Taken before the request is sent, so that an unchanged count afterwards proves that the
        // backend served nothing.
        int before = backend.Requests;
        using var loop = new MainThreadLoop();

        using var request = loop.Complete(WebRequest.Get(backend.SecureUrl("/ok")));

        if (reached)
        {
            Assert.False(request.IsNetworkError, request.Error);
            Assert.Equal((200L, Body), (request.StatusCode, request.Text));
        }
        else
        {
            Assert.True(request.IsNetworkError);
            Assert.Equal(WebRequestError.SecureConnectionFailed, request.ErrorKind);
            Assert.StartsWith("Secure connection failed", request.Error);
            // A status of zero means that no HTTP answer was received, as the handshake failed
            // first.
            Assert.Equal(0, request.StatusCode);
            // refused before any request was sent, and none was sent another way
            Assert.Equal(before, backend.Requests);
        }
    }

    /// <summary>
    /// The certificate is sound in each row here, so the trusted authority alone decides the
    /// outcome.
    /// </summary>
    [Theory]
    [InlineData(Trust.Studio, true)]
    [InlineData(Trust.None, false)]
    [InlineData(Trust.Stranger, false)]
    public async Task ADownload_IsSaved_OnlyWhenTheServersAuthorityIsTrusted(Trust trust, bool saved)
    {
        await using var backend = await ServerAsync("sound");
        Apply(trust);
        int before = backend.Requests;
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var target = folder.File("download.txt");

        client.DownloadFileAsync(new Uri(backend.SecureUrl("/ok")), target);

        Assert.True(loop.RunUntil(() => events.Completed.IsSet));
        if (saved)
        {
            Assert.Null(events.Completion.Error);
            Assert.Equal(Body, File.ReadAllText(target));
        }
        else
        {
            var error = Assert.IsType<FileDownloadException>(events.Completion.Error);
            Assert.Contains("Secure connection failed", error.Message);
            // A refused download must not leave an empty or partial file at the target path.
            Assert.False(File.Exists(target));
            Assert.Equal(before, backend.Requests);
        }
    }

    /// <summary>
    /// A null content means the file is never written, which covers the missing path; the other
    /// rows create a file that holds no certificate.
    /// </summary>
    [Theory]
    [InlineData("missing.pem", null)]
    [InlineData("empty.pem", "")]
    [InlineData("garbage.pem", "not a certificate at all")]
    public void AnAuthorityFileThatCannotBeRead_IsRefusedNamingIt_AndTrustsNothing(string name, string? content)
    {
        var path = folder.File(name);
        if (content != null)
            File.WriteAllText(path, content);

        var error = Assert.Throws<InvalidDataException>(() => ServerTrust.TrustAuthoritiesFrom(path));

        Assert.Contains(path, error.Message);
        // The failed load must leave the list of extra authorities as empty as it was, not half
        // filled.
        Assert.Empty(ServerTrust.ExtraAuthorities);
    }
}
