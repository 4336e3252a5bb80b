/*
 * Gives tests an HTTP endpoint that they can make appear and vanish. Start binds a listener and
 * launches the Serve loop without awaiting it; Serve hands each connection to its own Answer task,
 * which reads the request head and writes one fixed reply. Stop ends the accept loop, while
 * answers already begun run on until they finish or reach their five-second limit.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quarn.Platform.Desktop.Tests.Device;

/// <summary>A minimal HTTP server on 127.0.0.1 that answers 200 to everything and can be stopped and started on its port.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private static readonly byte[] answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
    private TcpListener? listener;
    private CancellationTokenSource? stop;

    public int Port { get; private set; }
    public string Address => $"http://127.0.0.1:{Port}";

    public void Start()
    {
        // Port is 0 on the first start, so the system picks a free one. It is then kept, and a
        // later start binds the same port, so Address stays valid.
        var l = new TcpListener(IPAddress.Loopback, Port);
        // Has to be set before Start binds the socket; it allows rebinding while closed
        // connections still linger on the port.
        l.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        l.Start();
        Port = ((IPEndPoint)l.LocalEndpoint).Port;
        listener = l;
        stop = new CancellationTokenSource();
        _ = Serve(l, stop.Token);
    }

    public void Stop()
    {
        stop?.Cancel();
        listener?.Stop();
        listener = null;
    }

    public void Dispose() => Stop();

    private static async Task Serve(TcpListener l, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await l.AcceptTcpClientAsync(cancel);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Stopping ends up here, whether the cancelled token or the closed listener is
                // noticed first.
                return;
            }
            _ = Answer(client);
        }
    }

    private static async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = new StringBuilder();
                // The head can arrive in pieces, so reading goes on to the blank line that ends
                // it, or until 16384 characters are held.
                while (!head.ToString().Contains("\r\n\r\n") && head.Length < 16384)
                {
                    int n = await stream.ReadAsync(buffer, timeout.Token);
                    if (n == 0)
                        return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                await stream.WriteAsync(answer, timeout.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // the client went away; nothing to answer
            }
        }
    }
}
