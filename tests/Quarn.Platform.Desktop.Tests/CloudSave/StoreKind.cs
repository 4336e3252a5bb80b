namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>The two object stores the cloud save runs on.</summary>
public enum StoreKind
{
    Local,
    S3,
}
