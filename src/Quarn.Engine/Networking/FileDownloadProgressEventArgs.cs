namespace QuarnEngine.Networking;

/// <summary>How far one <see cref="FileDownloadClient"/> download has come.</summary>
public sealed class FileDownloadProgressEventArgs(long bytesReceived, long totalBytesToReceive) : EventArgs
{
    /// <summary>Bytes of the file received so far.</summary>
    public long BytesReceived { get; } = bytesReceived;

    /// <summary>Size the server announced ("Content-Length"); −1 when it announced none.</summary>
    public long TotalBytesToReceive { get; } = totalBytesToReceive;

    /// <summary>Whole percent received, 0 to 100; 0 while the size is unknown, 100 for an announced size of 0.</summary>
    public int ProgressPercentage => TotalBytesToReceive switch
    {
        < 0 => 0,
        0 => 100,
        _ => (int)Math.Clamp(BytesReceived * 100 / TotalBytesToReceive, 0, 100),
    };
}
