using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>
/// A store in front of another that holds its answers back and releases them newest request first, whatever
/// order the inner store's answers came in.
/// </summary>
internal sealed class ReversingStore(ICloudObjectStore inner) : ICloudObjectStore
{
    // one slot per request, in the order the requests were made
    private readonly List<Action?> held = [];

    public int Held => held.Count(a => a != null);

    public void ReleaseNewestFirst()
    {
        for (int i = held.Count - 1; i >= 0; i--)
            held[i]?.Invoke();
        held.Clear();
    }

    public void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done)
    {
        int slot = Slot();
        inner.PutObject(bucket, key, content, r => held[slot] = () => done(r));
    }

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done)
    {
        int slot = Slot();
        inner.GetObject(bucket, key, versionId, r => held[slot] = () => done(r));
    }

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done)
    {
        int slot = Slot();
        inner.ListVersions(bucket, key, maxKeys, r => held[slot] = () => done(r));
    }

    private int Slot()
    {
        held.Add(null);
        return held.Count - 1;
    }
}
