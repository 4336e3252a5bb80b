/*
 * Checks that the server answers early or refuses when a client sends no valid key, trickles its
 * body or posts too many events. The first two cases need a body that is announced but never
 * completed, so StartRequest writes raw HTTP over TCP and StatusLine reads just the start of the
 * answer. The batch test runs a server of its own, with its own body limit.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using QuarnDevServer.Collector;
using QuarnDevServer.Tests.Support;
using QuarnWire.Collector;

namespace QuarnDevServer.Tests;

/// <summary>What keeps one client from holding up the others: the key before the body, slow bodies, batch caps.</summary>
public sealed class LoadSafetyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    // Request headers announcing a body, of which only the first bytes are sent.
    private async Task<(TcpClient Client, NetworkStream Stream)> StartRequest(string path, string? apiKey, int announced, string sent)
    {
        var uri = new Uri(server.BaseAddress);
        var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port, TestContext.Current.CancellationToken);
        var stream = client.GetStream();
        // Content-Length carries the announced size whatever is really sent, which leaves the
        // server waiting for the rest. The empty line after the optional key header ends the
        // headers.
        var head = $"POST {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/json\r\nContent-Length: {announced}\r\n"
            + (apiKey == null ? "" : $"x-api-key: {apiKey}\r\n") + "\r\n" + sent;
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), TestContext.Current.CancellationToken);
        // The connection is handed over open and the caller must dispose the client, which closes
        // the stream too.
        return (client, stream);
    }

    private static async Task<string> StatusLine(NetworkStream stream, TimeSpan within)
    {
        // Cancelling the test or passing the time limit ends the read with an exception, so a
        // silent server fails the test instead of hanging it.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        limit.CancelAfter(within);
        var buffer = new byte[512];
        // A single read is enough as long as the status line arrives in the first piece. If the
        // server closes without answering, read is 0 and the result is an empty string, which
        // fails the caller's comparison.
        int read = await stream.ReadAsync(buffer, limit.Token);
        var text = Encoding.ASCII.GetString(buffer, 0, read);
        return text.Split("\r\n")[0];
    }

    [Theory]
    [InlineData(null)]
    [InlineData("wrong key")]
    public async Task KeyMissingOrWrong_Is401_BeforeTheBodyArrives(string? apiKey)
    {
        // a body announced at the size limit and never sent: the answer must not wait for it
        var (client, stream) = await StartRequest("/inbox/?list", apiKey, (int)ServerFixture.MaxRequestBytes, "{\"device_id\"");
        using (client)
            // the body never arrives, so any answer came before it; the limit only ends a hang on a loaded machine
            Assert.Equal("HTTP/1.1 401 Unauthorized", await StatusLine(stream, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task BodySentTooSlowly_Is408_WithoutAnErrorLine()
    {
        var errors = new List<string>();
        void Keep(QuarnEngine.LogMessage message)
        {
            // Leaving out the first letter matches both "Request" and "request". The lock is
            // needed because messages can arrive on server threads while the test runs.
            if (message.Level >= QuarnEngine.LogLevel.Error && message.Text.Contains("equest", StringComparison.Ordinal))
                lock (errors)
                    errors.Add(message.Text);
        }
        QuarnEngine.Log.MessageReceived += Keep;
        try
        {
            // below Kestrel's minimum body rate (240 bytes a second after a grace of 5 s)
            var (client, stream) = await StartRequest("/inbox/?list", server.ApiKey, 4000, "{\"device_id\": \"d\"");
            // Only 17 of the 4000 bytes are sent, far under the 240 * 5 = 1200 that the minimum
            // rate would ask for by the end of the grace. The limit of 20 s leaves room for that
            // grace.
            using (client)
                Assert.Equal("HTTP/1.1 408 Request Timeout", await StatusLine(stream, TimeSpan.FromSeconds(20)));
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting messages
            // from other tests.
            QuarnEngine.Log.MessageReceived -= Keep;
        }
        lock (errors)
            Assert.Empty(errors);
    }

    [Fact]
    public async Task CollectorBatch_OverTheCap_Is413WithTheCap_AndAtTheCapAllIsKept()
    {
        using var folder = new TempFolder();
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        // A body limit of 1 MiB leaves ample room for the events, so the 413 comes from their
        // number and not from their size.
        options.MaxRequestBytes = 1024 * 1024;
        await using var big = await TestServer.StartAsync(options);
        string device = Ids.New("collector");
        CollectRequest Batch(int count) => new()
        {
            device_id = device,
            events = Enumerable.Range(0, count).Select(i => new CollectedEvent { source = "analytics", name = "e" + i }).ToArray(),
        };

        // The batch that is one too large goes first and for the same device. Finding exactly the
        // cap afterwards then also shows that nothing of the refused batch was stored.
        using var over = await big.Send("/collect", Wire.WireJson.Write(Batch(CollectorEndpoints.MaxEventsPerRequest + 1)));
        var reason = await over.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        var accepted = await big.Call<CollectResponse>("/collect", Batch(CollectorEndpoints.MaxEventsPerRequest));
        var kept = (await big.Get<CollectedEventList>($"/admin/collect?device_id={device}")).events!;

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.StatusCode);
        Assert.Contains($"at most {CollectorEndpoints.MaxEventsPerRequest} a request", reason);
        Assert.Equal(CollectorEndpoints.MaxEventsPerRequest, accepted.accepted);
        Assert.Equal(CollectorEndpoints.MaxEventsPerRequest, kept.Length);
        // The first and last names show that order is kept, and "e999" ties the cap to 1000
        // events.
        Assert.Equal(["e0", "e999"], new[] { kept[0].name, kept[^1].name });
    }
}
