namespace QuarnFramework.Online;

/// <summary>The object store of a build that has none: every request fails with a clear reason.</summary>
public sealed class UnavailableObjectStore(string reason) : ICloudObjectStore
{
    public void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done) =>
        done(new ObjectStorePutResult(null, reason));

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done) =>
        done(new ObjectStoreGetResult(null, reason));

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done) =>
        done(new ObjectStoreListResult([], reason));
}
