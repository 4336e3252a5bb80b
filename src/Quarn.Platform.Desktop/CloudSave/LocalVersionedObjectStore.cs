using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using QuarnEngine;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.CloudSave;

/// <summary>
/// A versioned object store in a folder, with the behaviour the cloud save relies on from S3: buckets must exist,
/// every put is a new version with its own id, written atomically; reading takes the latest or a named version;
/// listing gives one key's versions newest first, the first marked latest. Keys are never
/// paths: each is stored under the hex of its UTF-8 bytes, or, for a key whose hex would pass a file name's 255
/// bytes, under the SHA-256 of those bytes. Work runs off the main thread; every call answers exactly
/// once, back on the main thread through the world's dispatcher, within its call time-out whatever the disk does.
/// </summary>
public sealed partial class LocalVersionedObjectStore : ICloudObjectStore
{
    private const string VersionSuffix = ".version";
    private const int MaxHexKeyBytes = 127;
    private readonly string root;
    private readonly Action<Action> post;
    private readonly object gate = new();
    private readonly TimeSpan callTimeout;

    /// <summary>
    /// A store in <paramref name="root"/> answering through <paramref name="post"/> (the main thread's queue), each
    /// call within <paramref name="callTimeout"/> (<see cref="CloudSaveStores.DefaultCallTimeout"/> when null).
    /// </summary>
    public LocalVersionedObjectStore(string root, Action<Action> post, TimeSpan? callTimeout = null)
    {
        this.root = Path.GetFullPath(root ?? throw new ArgumentNullException(nameof(root)));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        this.callTimeout = CloudSaveStores.CheckCallTimeout(callTimeout ?? CloudSaveStores.DefaultCallTimeout);
        Directory.CreateDirectory(this.root);
    }

    /// <summary>A store in <paramref name="root"/> answering on the main thread of <paramref name="parent"/>'s world.</summary>
    public LocalVersionedObjectStore(string root, SceneObject parent, TimeSpan? callTimeout = null)
        : this(root, parent.World.Dispatcher.Post, callTimeout) { }

    /// <summary>Creates <paramref name="bucket"/> when it is not there yet.</summary>
    public void CreateBucket(string bucket)
    {
        // A bad name throws here, on the caller's thread; the other operations report it in their
        // answer.
        CheckBucketName(bucket);
        Directory.CreateDirectory(Path.Combine(root, bucket));
    }

    public void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done)
    {
        ArgumentNullException.ThrowIfNull(content);
        Run(() =>
        {
            var folder = KeyFolder(bucket, key, out string? error);
            if (folder == null)
                return new ObjectStorePutResult(null, error);
            using (Hold())
            {
                Directory.CreateDirectory(folder);
                long next = Versions(folder).Select(v => v.Sequence).DefaultIfEmpty(0).Max() + 1;
                string versionId = next.ToString("D12", CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
                string target = Path.Combine(folder, versionId + VersionSuffix);
                string temp = target + ".tmp";
                using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    file.Write(content);
                    file.Flush(flushToDisk: true);
                }
                File.Move(temp, target);
                return new ObjectStorePutResult(versionId, null);
            }
        }, e => new ObjectStorePutResult(null, e), done);
    }

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done) =>
        Run(() =>
        {
            var folder = KeyFolder(bucket, key, out string? error);
            if (folder == null)
                return new ObjectStoreGetResult(null, error);
            using (Hold())
            {
                var versions = Directory.Exists(folder) ? Versions(folder) : [];
                if (versions.Count == 0)
                    return new ObjectStoreGetResult(null, $"NoSuchKey: there is no object '{key}'");
                string file;
                if (string.IsNullOrEmpty(versionId))
                    file = versions[0].Path;
                else
                {
                    var match = versions.Find(v => v.Id == versionId);
                    if (match.Path == null)
                        return new ObjectStoreGetResult(null, $"NoSuchVersion: '{key}' has no version '{versionId}'");
                    file = match.Path;
                }
                return new ObjectStoreGetResult(new MemoryStream(File.ReadAllBytes(file), writable: false), null);
            }
        }, e => new ObjectStoreGetResult(null, e), done);

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done) =>
        Run(() =>
        {
            var folder = KeyFolder(bucket, key, out string? error);
            if (folder == null)
                return new ObjectStoreListResult([], error);
            using (Hold())
            {
                if (!Directory.Exists(folder))
                    return new ObjectStoreListResult([], null);
                var listed = Versions(folder)
                    .Take(Math.Max(maxKeys, 0))
                    .Select((version, i) => new ObjectStoreVersion(key, version.Id, i == 0))
                    .ToList();
                return new ObjectStoreListResult(listed, null);
            }
        }, e => new ObjectStoreListResult([], e), done);

    private void Run<T>(Func<T> work, Func<string, T> failed, Action<T> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var call = Task.Run(work);
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                // A disk that never answers (a hung mount, a file that blocks on open) fails the call in time.
                result = await call.WaitAsync(callTimeout);
            }
            catch (TimeoutException e)
            {
                result = failed($"the local object store did not answer in time (a call's limit is {callTimeout.TotalSeconds:0.###} s): {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result = failed("the local object store could not be used: " + e.Message);
            }
            catch (Exception e)
            {
                // Whatever else went wrong is this call's failure, never an unobserved fault.
                result = failed($"the local object store failed: {e.GetType().Name}: {e.Message}");
            }
            if (!call.IsCompleted)
                _ = call.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            CloudSaveStores.Answer(post, done, result);
        });
    }

    // One call at a time on the folder; a call that cannot have it within its own time fails instead of queueing
    // behind one that hangs.
    private Held Hold()
    {
        if (!Monitor.TryEnter(gate, callTimeout))
            throw new TimeoutException("an earlier call still holds the store");
        return new Held(gate);
    }

    private readonly struct Held(object gate) : IDisposable
    {
        public void Dispose() => Monitor.Exit(gate);
    }

    private string? KeyFolder(string bucket, string key, out string? error)
    {
        error = BucketError(bucket);
        if (error == null && string.IsNullOrEmpty(key))
            error = "InvalidKey: the object key is empty";
        if (error == null && Encoding.UTF8.GetByteCount(key) > 1024)
            error = "KeyTooLong: object keys are at most 1024 bytes";
        return error == null ? Path.Combine(root, bucket, KeyFolderName(key)) : null;
    }

    // Hex names (even length, no dash) and hashed ones never meet; folders of keys that fit keep their old names.
    private static string KeyFolderName(string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        return bytes.Length <= MaxHexKeyBytes ? Convert.ToHexStringLower(bytes) : "sha256-" + Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    private string? BucketError(string bucket)
    {
        // The name is matched before it is joined to the root, so one with a slash is refused
        // without looking at the disk.
        if (!BucketName().IsMatch(bucket ?? ""))
            return $"InvalidBucketName: '{bucket}' is not a bucket name";
        return Directory.Exists(Path.Combine(root, bucket!)) ? null : $"NoSuchBucket: there is no bucket '{bucket}'";
    }

    private static void CheckBucketName(string bucket)
    {
        if (!BucketName().IsMatch(bucket ?? ""))
            throw new ArgumentException($"'{bucket}' is not a bucket name: 3 to 63 lower-case letters, digits, '.' and '-'", nameof(bucket));
    }

    // Newest first.
    private static List<(long Sequence, string Id, string Path)> Versions(string folder) =>
        Directory.EnumerateFiles(folder, "*" + VersionSuffix)
            .Select(path => (Name: Path.GetFileName(path)[..^VersionSuffix.Length], Path: path))
            .Where(v => VersionId().IsMatch(v.Name))
            .Select(v => (long.Parse(v.Name[..12], CultureInfo.InvariantCulture), v.Name, v.Path))
            .OrderByDescending(v => v.Item1)
            .ToList();

    /// <summary>
    /// One character, 1 to 61 more and a last one give the 3 to 63 characters that
    /// CheckBucketName's message states.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9.-]{1,61}[a-z0-9]$")]
    private static partial Regex BucketName();

    /// <summary>
    /// Must agree with the id built in PutObject and with Versions, which parses the first 12
    /// characters as the sequence number.
    /// </summary>
    [GeneratedRegex("^[0-9]{12}-[0-9a-f]{16}$")]
    private static partial Regex VersionId();
}
