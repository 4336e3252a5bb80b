/*
 * Checks the static content that the server hands out under a platform, channel and version path:
 * the header file, the bundles and manifests it lists, and the answers for paths that must not
 * yield a file. Most requests go through the fixture's shared client; the path tests build their
 * own so that the path is sent exactly as written, and the last test starts a second server
 * without content.
 */
using System.Net;
using System.Text.Json;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public sealed class ContentServerTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Starts and ends with a slash, so it can follow a base address that has none at its end and a
    /// file name can be added directly.
    /// </summary>
    private const string Live = "/android/live/" + ContentFixture.Version + "/";

    [Fact]
    public async Task TheHeader_PointsAtThisServer_AndItsSizesMatchTheServedFiles()
    {
        var header = JsonDocument.Parse(await server.Http.GetStringAsync(Live + "onlineAssets.txt", TestContext.Current.CancellationToken)).RootElement;

        var url = header.GetProperty("url").GetString()!;
        // The header's url has to end in a slash too, since the loop below forms each download
        // address by appending the asset name to it.
        Assert.Equal(server.BaseAddress + Live, url);
        foreach (var asset in header.GetProperty("assets").EnumerateArray())
        {
            var bundle = await server.Http.GetByteArrayAsync(url + asset.GetProperty("assetName").GetString(), TestContext.Current.CancellationToken);
            var manifest = await server.Http.GetByteArrayAsync(url + asset.GetProperty("manifestName").GetString(), TestContext.Current.CancellationToken);
            Assert.Equal(asset.GetProperty("assetSize").GetInt64(), bundle.LongLength);
            Assert.Equal(asset.GetProperty("manifestSize").GetInt64(), manifest.LongLength);
        }
    }

    [Fact]
    public async Task AListedFile_IsServedAsItIs()
    {
        Assert.Equal(ContentFixture.Bundle, await server.Http.GetByteArrayAsync(Live + "db", TestContext.Current.CancellationToken));
        Assert.Equal(ContentFixture.Manifest, await server.Http.GetByteArrayAsync(Live + "db.manifest", TestContext.Current.CancellationToken));
    }

    [Theory]
    [InlineData("/android/live/9.9/onlineAssets.txt")]
    [InlineData(Live + "nothing-here")]
    public async Task AMissingFile_Is404(string path)
    {
        using var response = await server.Http.GetAsync(path, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The cases climb with dots and separators in plain or percent-encoded form, with backslashes,
    /// or name an absolute path. Some aim at the fixture's secret file and others at a folder above
    /// the version.
    /// </summary>
    [Theory]
    [InlineData(Live + "..%2F..%2F..%2F..%2Fsecret.txt")]
    [InlineData(Live + "%2e%2e%2f%2e%2e%2f%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData(Live + "..%5C..%5C..%5C..%5Csecret.txt")]
    [InlineData("/android/live/..%2F..%2F..%2F/secret.txt")]
    [InlineData("/android/live/%2E%2E/db")]
    [InlineData(Live + "%2Fetc%2Fpasswd")]
    [InlineData(Live + "..")]
    public async Task APathOutsideTheContentRoot_IsNeverServed(string path)
    {
        // Uri normally resolves dot segments before sending: the case ending in ".." would leave
        // as "/android/live/" and the server would never see the dots. Switching canonicalization
        // off keeps the path as typed.
        using var http = new HttpClient(new SocketsHttpHandler()) { BaseAddress = server.Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);
        var body = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        // Either status will do, as a path may be refused as malformed or simply not found; the
        // body is checked as well, so that an error page cannot carry the file's text.
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{path} answered {(int)response.StatusCode}");
        Assert.DoesNotContain(ContentFixture.Secret, body);
    }

    [Fact]
    public async Task WithoutAContentRoot_EverythingIs404()
    {
        using var folder = new TempFolder();
        // ContentRoot names a folder that is never created. The server is declared after the
        // TempFolder and so is disposed before it.
        await using var bare = await DevServerHost.StartAsync(new DevServerOptions
        {
            DataDir = folder.File("data"), ContentRoot = folder.File("not-built"), SeedData = false,
        }, TestContext.Current.CancellationToken);
        using var http = new HttpClient { BaseAddress = bare.BaseAddress };
        using var response = await http.GetAsync(Live + "onlineAssets.txt", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
