using QuarnFramework.Online;

namespace Quarn.Platform.Desktop.Tests.CloudSave;

/// <summary>A store in front of another that holds its answers back and releases them newest first.</summary>
internal sealed class ReversingStore(ICloudObjectStore inner) : ICloudObjectStore
{
    private readonly List<Action> held = [];

    public int Held => held.Count;

    public void ReleaseNewestFirst()
    {
        for (int i = held.Count - 1; i >= 0; i--)
            held[i]();
        held.Clear();
    }

    public void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done) =>
        inner.PutObject(bucket, key, content, r => held.Add(() => done(r)));

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done) =>
        inner.GetObject(bucket, key, versionId, r => held.Add(() => done(r)));

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done) =>
        inner.ListVersions(bucket, key, maxKeys, r => held.Add(() => done(r)));
}
