/*
 * Drives a loopback HTTP server through a real HttpClient and checks route matching, a scripted
 * raw reply, and a stop and restart on one port. xUnit builds a new instance per test, so
 * InitializeAsync starts a server and maps its two routes before the test body runs, and
 * DisposeAsync ends client and server after it. A scripted answer or a request count therefore
 * never carries over to another test.
 */
using System.Net;
using System.Net.Http;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace QuarnEngine.Tests.Testing;

/// <summary>The kit's loopback server: its routes, its raw answers and its restart on the same port.</summary>
public sealed class LoopbackServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LoopbackServer server = null!;

    public async ValueTask InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        server.Map("/file/{name}", (_, args) => Results.Text("file " + args["name"]), "GET");
        server.Map("/status/{code:int}", (_, args) => Results.Text("", statusCode: args.Int("code")));
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The escaped %20 reaches the handler as a space. A wrong method gives 404 here, not 405; x
    /// fails the int constraint, and a/b has one segment too many for {name}.
    /// </summary>
    [Theory]
    [InlineData("GET", "/file/a%20b", 200, "file a b")]
    [InlineData("POST", "/file/a", 404, "")]
    [InlineData("GET", "/status/503", 503, "")]
    [InlineData("GET", "/status/x", 404, "")]
    [InlineData("GET", "/file/a/b", 404, "")]
    public async Task Routes_MatchTheirSegmentsValuesAndMethod(string method, string path, int status, string body)
    {
        using var answer = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.Url(path)), TestContext.Current.CancellationToken);
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal(body, await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task RawAnswer_IsSentAsItStands_WithNoDateAdded()
    {
        server.RawAnswer = () => Encoding.ASCII.GetBytes("HTTP/1.1 299 Scripted\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        using var answer = await http.GetAsync(server.Url("/anything"), TestContext.Current.CancellationToken);
        Assert.Equal(299, (int)answer.StatusCode);
        // ASP.NET Core servers normally add a Date header, so its absence shows the reply skipped
        // that step.
        Assert.Null(answer.Headers.Date);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task StoppedServer_RefusesConnections_AndStartsAgainOnItsPort()
    {
        int port = server.Port;
        await server.StopAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(server.Url("/file/a"), TestContext.Current.CancellationToken));

        // Only the start is repeated, not the Map calls: the request below succeeds only if the
        // routes outlive the stop.
        await server.InitializeAsync();

        Assert.Equal(port, server.Port);
        using var answer = await http.GetAsync(server.Url("/file/a"), TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }
}
