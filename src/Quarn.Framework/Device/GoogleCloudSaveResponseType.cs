namespace QuarnFramework.Native;

/// <summary>Outcome of a platform game-service save or load, carried in <see cref="GoogleCloudSaveResponse.type"/>.</summary>
public enum GoogleCloudSaveResponseType
{
    UploadFailNoAccount = 0,
    UploadFailOpeningSnapshot = 1,
    UploadSuccess = 2,
    DownloadFailNoAccount = 3,
    DownloadFailOpeningSnapshot = 4,
    DownloadFailNoData = 5,
    DownloadSuccess = 6,
}
