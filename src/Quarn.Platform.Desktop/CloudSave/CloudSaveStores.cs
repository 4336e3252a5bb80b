using QuarnFramework.Config;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.CloudSave;

/// <summary>Chooses the cloud saves' object store from the settings: S3 at the configured address, else the local store.</summary>
public static class CloudSaveStores
{
    /// <summary>The folder of the local store under the data folder.</summary>
    public const string LocalFolder = "CloudSave";

    /// <summary>
    /// The store for <paramref name="options"/>: an S3 client when "cloudSaveServiceURL" is set, otherwise the
    /// local versioned store in <paramref name="dataDir"/> with the configured bucket ready.
    /// </summary>
    public static ICloudObjectStore Create(ObjectStoreOptions options, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(options);
        var config = AppConfig.Instance;
        string serviceUrl = config.GetCloudSaveServiceURL();
        if (serviceUrl.Length > 0)
            return new S3ObjectStore(options, serviceUrl);
        var local = new LocalVersionedObjectStore(Path.Combine(dataDir, LocalFolder), options.Parent);
        local.CreateBucket(config.GetCloudSaveBucket());
        return local;
    }
}
