namespace QuarnFramework.Online;

/// <summary>
/// A versioned object store (Amazon S3 or a stand-in with the same behaviour). Each operation answers exactly once
/// through its completion, on the main thread of the world that created the store; errors are answers, never
/// exceptions.
/// </summary>
public interface ICloudObjectStore
{
    /// <summary>Stores <paramref name="content"/> as a new private version of <paramref name="key"/>.</summary>
    void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done);

    /// <summary>Reads <paramref name="key"/>: the latest version when <paramref name="versionId"/> is null or empty.</summary>
    void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done);

    /// <summary>
    /// Lists at most <paramref name="maxKeys"/> versions of the object <paramref name="key"/> itself, newest first,
    /// the newest marked latest. Objects whose key merely begins with it are not listed: "…/12" is not "…/123".
    /// </summary>
    void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done);
}
