namespace QuarnFramework.Online;

/// <summary>The answer to a put: the new version id, or an error text.</summary>
public sealed record ObjectStorePutResult(string? VersionId, string? Error)
{
    public bool IsError => Error != null;
}
