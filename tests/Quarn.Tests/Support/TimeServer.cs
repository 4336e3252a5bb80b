using System.Globalization;
using System.Text;

namespace QuarnTests.Support;

/// <summary>
/// A loopback server that answers every request with the status and "Date" header the test scripts (given, left
/// out or broken, which no HTTP server writes, hence raw answers), or holds the connection without answering.
/// </summary>
public sealed class TimeServer : IDisposable
{
    private readonly LoopbackServer server = new();

    public TimeServer()
    {
        server.RawAnswer = Answer;
        server.Start();
    }

    public string Url => server.Url("/");

    /// <summary>Status of every answer.</summary>
    public int Status { get; set; } = 200;

    /// <summary>The "Date" header of every answer; null sends none.</summary>
    public string? Date { get; set; }

    /// <summary>When set, the body of every answer, sent gzipped (a small answer that unpacks to this).</summary>
    public byte[]? GzipBody { get; set; }

    /// <summary>When set, a request is read and never answered.</summary>
    public bool Hang { get; set; }

    public int Requests => server.Requests;

    /// <summary>A port on which nothing listens, for a refused connection.</summary>
    public static string RefusingUrl() => LoopbackServer.RefusingUrl();

    public void Dispose() => server.Dispose();

    private byte[]? Answer()
    {
        if (Hang)
            return null;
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
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }
}
