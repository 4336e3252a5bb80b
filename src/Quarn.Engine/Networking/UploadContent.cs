using System.Net;

namespace QuarnEngine.Networking;

/// <summary>A request body held in memory that reports how many of its bytes have been written to the connection.</summary>
internal sealed class UploadContent(byte[] bytes, Action<long> onWritten) : HttpContent
{
    private const int SliceSize = 64 * 1024;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // The handler may send a body twice (a retry on a stale pooled connection): count from 0 each time.
        long written = 0;
        onWritten(0);
        while (written < bytes.Length)
        {
            int count = (int)Math.Min(SliceSize, bytes.Length - written);
            await stream.WriteAsync(bytes.AsMemory((int)written, count), cancellationToken).ConfigureAwait(false);
            written += count;
            onWritten(written);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = bytes.Length;
        return true;
    }
}
