using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>A store whose every listing answers the same versions, whatever key was asked for; it stores nothing.</summary>
internal sealed class FixedListingStore(IReadOnlyList<ObjectStoreVersion> versions) : ICloudObjectStore
{
    public List<string> Listed { get; } = [];

    public void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done) =>
        done(new ObjectStorePutResult(null, "this store stores nothing"));

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done) =>
        done(new ObjectStoreGetResult(null, "this store stores nothing"));

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done)
    {
        Listed.Add(key);
        done(new ObjectStoreListResult(versions, null));
    }
}
