namespace QuarnFramework.Native;

/// <summary>Payload of the device plugin's message <c>OnGoogleCloudSaveFinished</c>.</summary>
public class GoogleCloudSaveResponse
{
    /// <summary>A <see cref="GoogleCloudSaveResponseType"/> value.</summary>
    public int type;

    /// <summary>The loaded save on <see cref="GoogleCloudSaveResponseType.DownloadSuccess"/>.</summary>
    public string data = "";

    /// <summary>The text the scene root shows for this result; empty for a type outside the enumeration.</summary>
    public string GetAlertText() => type switch
    {
        (int)GoogleCloudSaveResponseType.UploadFailNoAccount => "Failed opening snapshot no account",
        (int)GoogleCloudSaveResponseType.UploadFailOpeningSnapshot => "Failed opening snapshot when upload",
        (int)GoogleCloudSaveResponseType.UploadSuccess => "Upload success",
        (int)GoogleCloudSaveResponseType.DownloadFailNoAccount => "Download failed no account",
        (int)GoogleCloudSaveResponseType.DownloadFailOpeningSnapshot => "Download failed opening snapshot",
        (int)GoogleCloudSaveResponseType.DownloadFailNoData => "Download failed no data",
        (int)GoogleCloudSaveResponseType.DownloadSuccess => data ?? "",
        _ => "",
    };
}
