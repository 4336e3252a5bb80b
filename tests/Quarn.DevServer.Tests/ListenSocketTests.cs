/*
 * Hands the server a listening socket that the test bound itself, and follows it from before the
 * start to after the stop. The request is sent first, then the server starts on the same socket
 * and answers it, and disposing the server must free the port.
 */
using System.Net;
using System.Net.Sockets;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>A socket bound by the host before the server starts: its address is the server's, early requests are served.</summary>
public sealed class ListenSocketTests
{
    [Fact]
    public async Task ARequestMadeBeforeTheServerStarted_IsAnsweredOnceItHas_AndStoppingClosesTheSocket()
    {
        using var folder = new TempFolder();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back from LocalEndPoint two lines
        // on.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Listening has to begin before the request is sent, or the system would refuse the
        // connection instead of queueing it.
        socket.Listen(16);
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        options.ApiKey = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789";
        options.ListenSocket = socket;
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var ct = TestContext.Current.CancellationToken;

        // the connection waits in the socket's queue until the server takes the socket over
        var early = TestServer.Send(http, "/cloudsave/?gettime", "{}", options.ApiKey);
        await using (var server = await DevServerHost.StartAsync(options, ct))
        {
            Assert.Equal(port, server.BaseAddress.Port);
            // Awaited inside the block, because the server must still be running to answer.
            using var answer = await early;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Contains("timestamp", await answer.Content.ReadAsStringAsync(ct), StringComparison.Ordinal);
        }

        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // A refused connection shows that nothing listens on the port any more. ThrowsAsync needs
        // a Task, hence AsTask on the ValueTask.
        var refused = await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port, ct).AsTask());
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }
}
