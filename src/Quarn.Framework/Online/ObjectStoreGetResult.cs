namespace QuarnFramework.Online;

/// <summary>The answer to a read: the object's content, or an error text.</summary>
public sealed record ObjectStoreGetResult(Stream? Content, string? Error)
{
    public bool IsError => Error != null;
}
