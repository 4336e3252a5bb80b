namespace QuarnEngine.Networking;

/// <summary>How a <see cref="FileDownloadClient"/> download ended.</summary>
public sealed class FileDownloadCompletedEventArgs(Exception? error, bool cancelled) : EventArgs
{
    /// <summary>Why it failed (a <see cref="FileDownloadException"/>); null when it succeeded or was cancelled.</summary>
    public Exception? Error { get; } = error;

    /// <summary>True when <see cref="FileDownloadClient.CancelAsync"/> ended it.</summary>
    public bool Cancelled { get; } = cancelled;

    /// <summary>True when the file is complete at its target path.</summary>
    public bool Succeeded => Error == null && !Cancelled;
}
