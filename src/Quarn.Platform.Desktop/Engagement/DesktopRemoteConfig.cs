/*
 * Serves remote settings out of three layers: the game's defaults, the values last fetched and the
 * values in force. FetchAsync fills the fetched layer from a cache file that is fresh enough, or
 * else from the backend; ActivateFetched copies that layer into force; GetValue looks in the
 * values in force before the defaults. A fetch alone therefore changes nothing a reader sees until
 * ActivateFetched is called. FetchAsync also starts the push stream, whose messages and tokens
 * come out through the two events.
 */
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Config;
using QuarnFramework.Engagement;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.RemoteConfig;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// Remote values from the backend with defaults, fetch, activate and cache expiry (the fetched values are kept
/// in the data folder with their time), and push messages from the backend's stream. Main thread.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfigSdk
{
    private readonly string cachePath;
    private readonly PushStream push;
    private IReadOnlyDictionary<string, object> defaults = new Dictionary<string, object>();
    private Dictionary<string, string> fetched = [];
    private Dictionary<string, string> active = [];
    private volatile RemoteFetchStatus status = RemoteFetchStatus.Pending;

    public DesktopRemoteConfig(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        cachePath = Path.Combine(dataFolder, "remote-config.json");
        // Both callbacks look up the event's subscribers when a message or token arrives, so
        // handlers added after construction are still reached.
        push = new PushStream(dataFolder, Deliver, token => TokenReceived?.Invoke(token));
    }

    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    public event Action<string>? TokenReceived;

    /// <summary>The push stream, ticked by the platform each frame.</summary>
    public PushStream Push => push;

    public RemoteFetchStatus LastFetchStatus => status;

    public void SetDeveloperMode(bool enabled)
    {
    }

    /// <summary>
    /// Keeps the caller's dictionary itself, not a copy; null becomes an empty one so that GetValue
    /// can look keys up without a check.
    /// </summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => this.defaults = defaults ?? new Dictionary<string, object>();

    /// <summary>
    /// A refused or failed request also completes the task normally, so a caller has to read
    /// LastFetchStatus to learn the outcome.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        push.Start();
        // Code awaiting the task is not run inside SetResult, and so not in the middle of the
        // backend callback.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var cached = ReadCache();
        long now = DeviceClock.UtcNow.ToUnixTimeSeconds();
        // With an expiry of 3600 s and fetched_at 1000, the cache serves at 4599 (age 3599) but
        // not at 4600. A negative age, after the clock was set back, counts as stale, and an
        // expiry of zero goes to the backend even at age 0.
        if (cached != null && now - cached.fetched_at >= 0 && now - cached.fetched_at < cacheExpiration.TotalSeconds)
        {
            fetched = ToMap(cached.values);
            status = RemoteFetchStatus.Success;
            done.SetResult();
            return done.Task;
        }
        var ask = new RemoteConfigRequest { device_id = QuarnEngine.Device.UniqueId, app_version = QuarnEngine.Device.AppVersion };
        BackendCalls.Post<RemoteConfigResponse>(BackendRoutes.RemoteConfigFetch.Path, ask,
            answer =>
            {
                fetched = ToMap(answer.values);
                // The stored time is the one read before the request was posted, so the values age
                // from the asking, not from the answer.
                WriteCache(new RemoteCacheFile { fetched_at = now, values = answer.values ?? [] });
                status = RemoteFetchStatus.Success;
                done.SetResult();
            },
            reason =>
            {
                Log.Warning($"Remote configuration not fetched: {reason}");
                status = RemoteFetchStatus.Failure;
                done.SetResult();
            },
            AppConfig.firebase_resource_timeout);
        return done.Task;
    }

    public bool ActivateFetched()
    {
        // An empty fetch leaves the values in force as they were, and the caller is told that
        // nothing was activated.
        if (fetched.Count == 0)
            return false;
        active = new Dictionary<string, string>(fetched);
        return true;
    }

    /// <summary>
    /// A key that neither layer knows gives an empty string, the same as a key whose value is
    /// empty.
    /// </summary>
    public string GetValue(string key)
    {
        if (active.TryGetValue(key, out var value))
            return value;
        return defaults.TryGetValue(key, out var fallback) ? fallback?.ToString() ?? "" : "";
    }

    public void RequestNotificationPermission()
    {
        Log.Info("Push permission granted (desktop)");
        push.Register();
    }

    public Task<string> GetInstanceIdAsync() => Task.FromResult("desktop-" + QuarnEngine.Device.UniqueId);

    private void Deliver(IReadOnlyDictionary<string, string> data) => MessageReceived?.Invoke(data);

    private static Dictionary<string, string> ToMap(RemoteConfigValue[]? values)
    {
        var map = new Dictionary<string, string>();
        foreach (var value in values ?? [])
        {
            // Entries without a key are skipped and a repeated key keeps its last value: a=1, then
            // a=2 gives a=2.
            if (value.key.Length > 0)
                map[value.key] = value.value;
        }
        return map;
    }

    /// <summary>
    /// Null means "no usable cache" whatever the cause, and FetchAsync then asks the backend.
    /// </summary>
    private RemoteCacheFile? ReadCache()
    {
        try
        {
            if (!File.Exists(cachePath))
                return null;
            if (RecordJson.TryFromJson<RemoteCacheFile>(File.ReadAllText(cachePath), out var cache, out string error) && cache != null)
                return cache;
            // only a cache: dropped, so the next fetch writes it again and the line is not repeated at every start
            Log.Warning($"Remote configuration cache {cachePath} was unreadable ({error}); dropped, the next fetch writes it again");
            File.Delete(cachePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void WriteCache(RemoteCacheFile cache)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
            // Written beside the cache and then moved over it, so an interrupted write does not
            // leave half a file under the name ReadCache opens.
            File.WriteAllText(cachePath + ".tmp", RecordJson.ToJson(cache));
            File.Move(cachePath + ".tmp", cachePath, true);
        }
        catch (IOException e)
        {
            Log.Warning($"Remote configuration cache not written: {e.Message}");
        }
    }
}
