using QuarnEngine.Networking;

namespace QuarnFramework.Content;

/// <summary>One file for <see cref="NetUtility"/> to download, with its own callbacks.</summary>
public class DownloadSpec
{
    /// <summary>The file's URL.</summary>
    public string url = "";

    /// <summary>The full local path; the file is created or replaced there, and only once it is complete.</summary>
    public string savePath = "";

    /// <summary>The caller's checksum text, carried unchanged.</summary>
    public string crc = "";

    /// <summary>What the downloaded file must match before it replaces the one at <see cref="savePath"/>; null: only the downloader's silence limit.</summary>
    public FileDownloadCheck? check;

    /// <summary>How the transfer ended: succeeded, failed (with the error) or cancelled.</summary>
    public Action<DownloadSpec, FileDownloadCompletedEventArgs>? onComplete;

    /// <summary>The transfer started on a client.</summary>
    public Action<DownloadSpec>? onStarted;

    /// <summary>Bytes received so far and the total the server announced (−1 when it announced none).</summary>
    public Action<DownloadSpec, long, long>? onProgress;
}
