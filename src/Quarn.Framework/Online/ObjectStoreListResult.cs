namespace QuarnFramework.Online;

/// <summary>The answer to a version listing: the versions in the store's order, or an error text.</summary>
public sealed record ObjectStoreListResult(IReadOnlyList<ObjectStoreVersion> Versions, string? Error)
{
    public bool IsError => Error != null;
}
