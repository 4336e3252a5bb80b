using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quarn.Tests.Support;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers every request with the status and headers the test scripts
/// (so that the "Date" header can be given, left out or broken), or holds the connection without answering.
/// </summary>
public sealed class TimeServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int requests;

    public TimeServer()
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        loop = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    /// <summary>Status of every answer.</summary>
    public int Status { get; set; } = 200;

    /// <summary>The "Date" header of every answer; null sends none.</summary>
    public string? Date { get; set; }

    /// <summary>When set, the body of every answer, sent gzipped (a small answer that unpacks to this).</summary>
    public byte[]? GzipBody { get; set; }

    /// <summary>When set, a request is read and never answered.</summary>
    public bool Hang { get; set; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>A port on which nothing listens, for a refused connection.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = new StringBuilder();
                var buffer = new byte[1024];
                while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0)
                        return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref requests);
                if (Hang)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var head = new StringBuilder($"HTTP/1.1 {Status} Scripted\r\n");
                if (Date != null)
                    head.Append("Date: ").Append(Date).Append("\r\n");
                var body = Encoding.ASCII.GetBytes("ok");
                if (GzipBody is { } unpacked)
                {
                    using var packed = new MemoryStream();
                    using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
                        gzip.Write(unpacked);
                    body = packed.ToArray();
                    head.Append("Content-Encoding: gzip\r\n");
                }
                head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // the test is over or the client went away
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        stop.Dispose();
    }
}
