using System.Globalization;
using QuarnEngine;
using QuarnFramework.Config;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.CloudSave;

/// <summary>Chooses the cloud saves' object store from the settings: S3 at the configured address, else the local store.</summary>
public static class CloudSaveStores
{
    /// <summary>The folder of the local store under the data folder.</summary>
    public const string LocalFolder = "CloudSave";

    /// <summary>The setting that limits one object-store call, in seconds.</summary>
    public const string TimeoutSetting = "cloudSaveTimeout";

    /// <summary>How long one object-store call may take before it fails, when the setting does not say.</summary>
    public static readonly TimeSpan DefaultCallTimeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The store for <paramref name="options"/>: an S3 client when "cloudSaveServiceURL" is set, otherwise the
    /// local versioned store in <paramref name="dataDir"/> with the configured bucket ready. Either ends every call
    /// within the "cloudSaveTimeout" setting.
    /// </summary>
    public static ICloudObjectStore Create(ObjectStoreOptions options, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(options);
        var config = AppConfig.Instance;
        string serviceUrl = config.GetCloudSaveServiceURL();
        var timeout = ParseCallTimeout(config.GetCloudSaveTimeout());
        if (serviceUrl.Length > 0)
            return new S3ObjectStore(options, serviceUrl, callTimeout: timeout);
        var local = new LocalVersionedObjectStore(Path.Combine(dataDir, LocalFolder), options.Parent.World.Dispatcher.Post, timeout);
        local.CreateBucket(config.GetCloudSaveBucket());
        return local;
    }

    /// <summary>
    /// The call time-out that <paramref name="seconds"/> names: a positive number of seconds (a fraction allowed);
    /// empty or anything else gives <see cref="DefaultCallTimeout"/>, with a warning when it was not empty.
    /// </summary>
    public static TimeSpan ParseCallTimeout(string? seconds)
    {
        if (string.IsNullOrWhiteSpace(seconds))
            return DefaultCallTimeout;
        if (double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            && value > 0 && value <= int.MaxValue / 1000.0)
            return TimeSpan.FromSeconds(value);
        Log.Warning($"{TimeoutSetting} '{seconds}' is not a positive number of seconds; cloud-save calls are limited to {DefaultCallTimeout.TotalSeconds} s");
        return DefaultCallTimeout;
    }

    internal static TimeSpan CheckCallTimeout(TimeSpan timeout) =>
        timeout > TimeSpan.Zero && timeout.TotalMilliseconds <= int.MaxValue
            ? timeout
            : throw new ArgumentOutOfRangeException(nameof(timeout), timeout, $"a call time-out must be positive and under 24 days, got {timeout}");

    // The world may be gone when a late answer comes back; then no one is waiting for it.
    internal static void Answer<T>(Action<Action> post, Action<T> done, T result)
    {
        try
        {
            post(() => done(result));
        }
        catch (ObjectDisposedException e)
        {
            Log.Warning($"an object-store answer was dropped: its world has ended ({e.Message})");
        }
    }
}
