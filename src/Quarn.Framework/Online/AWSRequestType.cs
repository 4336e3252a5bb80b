namespace QuarnFramework.Online;

/// <summary>Kinds of tracked object-store requests.</summary>
public enum AWSRequestType
{
    UploadCloudSave = 0,
    DownloadCloudSave = 1,
    ListCloudSaveVersions = 2,
    AWSRequestTypeCount = 3,
}
