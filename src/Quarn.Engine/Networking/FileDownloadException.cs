namespace QuarnEngine.Networking;

/// <summary>Why a <see cref="FileDownloadClient"/> download failed: an HTTP error status, the network, or the disk.</summary>
public sealed class FileDownloadException : Exception
{
    /// <summary>A failure with the given message and, for an HTTP error answer, its status.</summary>
    public FileDownloadException(string message, int statusCode = 0, Exception? innerException = null)
        : base(message, innerException) => StatusCode = statusCode;

    /// <summary>The HTTP status of an error answer (404, 500, ...); 0 when the server gave no answer or the disk failed.</summary>
    public int StatusCode { get; }
}
