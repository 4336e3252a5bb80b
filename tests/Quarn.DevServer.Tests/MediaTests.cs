/*
 * Fetches a test video whole and in part and compares the bytes with the copy in the test's output
 * folder, then requests names that must not be served. The downloads go through a bare HttpClient,
 * because a video has to play without the API key.
 */
using System.Net;
using System.Net.Http.Headers;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>The test videos of the debug menu under /media/.</summary>
public sealed class MediaTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task ATestVideo_IsServedAsMp4_WithRanges_WithoutTheKey()
    {
        var expected = await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "media", "test-a.mp4"), TestContext.Current.CancellationToken);
        using var plain = new HttpClient();
        using var whole = await plain.GetAsync(server.BaseAddress + "/media/test-a.mp4", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal("video/mp4", whole.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected, await whole.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));

        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + "/media/test-a.mp4");
        // Both ends of an HTTP range are inclusive, so 4 to 11 asks for 8 bytes. The slice 4..12
        // below excludes its end and covers the same 8.
        request.Headers.Range = new RangeHeaderValue(4, 11);
        using var part = await plain.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(expected[4..12], await part.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
    }

    /// <summary>
    /// An unknown name is a plain 404, while a name that climbs out of the folder is a 400. The
    /// slash is written as %2F so that the path stays one segment and the client does not resolve
    /// the ".." before sending.
    /// </summary>
    [Theory]
    [InlineData("/media/none.mp4", HttpStatusCode.NotFound)]
    [InlineData("/media/..%2Fquarn.defaults.json", HttpStatusCode.BadRequest)]
    [InlineData("/media/%2e%2e%2fdevserver.json", HttpStatusCode.BadRequest)]
    public async Task ANameThatIsNotAServedVideo_IsRefused(string path, HttpStatusCode status)
    {
        using var response = await server.Http.GetAsync(path, TestContext.Current.CancellationToken);
        Assert.Equal(status, response.StatusCode);
    }
}
