using Amazon;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using QuarnEngine;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.CloudSave;

/// <summary>
/// The cloud saves' object store on Amazon S3 or any S3-compatible server (path-style addressing when a service
/// address is given). Every call answers exactly once, on the main thread through the world's dispatcher, within
/// its call time-out whatever happens: a failure is an answer with the service's error code and message, or with
/// what went wrong on the way, never an exception.
/// </summary>
public sealed class S3ObjectStore : ICloudObjectStore, IDisposable
{
    /// <summary>The attempts of one call: the first and <c>MaxErrorRetry</c> retries, each with a third of the call's time.</summary>
    private const int Attempts = 3;

    private readonly AmazonS3Client client;
    private readonly Action<Action> post;
    private readonly TimeSpan callTimeout;

    /// <summary>
    /// A store with the credentials and region of <paramref name="options"/>, at <paramref name="serviceUrl"/>
    /// (empty: Amazon's own endpoint for the region), whose every call ends within <paramref name="callTimeout"/>
    /// (<see cref="CloudSaveStores.DefaultCallTimeout"/> when null).
    /// </summary>
    public S3ObjectStore(ObjectStoreOptions options, string serviceUrl, Action<Action>? post = null, TimeSpan? callTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(options.AccessKey) || string.IsNullOrEmpty(options.SecretKey))
            throw new ArgumentException("the object store needs an access key and a secret key (settings awsAccessKey, awsSecretKey)");
        this.callTimeout = CloudSaveStores.CheckCallTimeout(callTimeout ?? CloudSaveStores.DefaultCallTimeout);
        this.post = post ?? options.Parent.World.Dispatcher.Post;
        var config = new AmazonS3Config
        {
            // A dead server fails the save within the call's time, it does not hang it; the call's own deadline
            // below holds whatever the client does with its attempts.
            Timeout = this.callTimeout / Attempts,
            MaxErrorRetry = Attempts - 1,
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        };
        if (string.IsNullOrEmpty(serviceUrl))
            config.RegionEndpoint = RegionEndpoint.GetBySystemName(options.Region);
        else
        {
            config.ServiceURL = serviceUrl;
            config.ForcePathStyle = true;
            config.AuthenticationRegion = options.Region;
        }
        client = new AmazonS3Client(new BasicAWSCredentials(options.AccessKey, options.SecretKey), config);
    }

    /// <summary>Creates <paramref name="bucket"/> when missing and turns its versioning on (for development servers).</summary>
    public async Task EnsureVersionedBucketAsync(string bucket, CancellationToken cancel = default)
    {
        try
        {
            await client.PutBucketAsync(new PutBucketRequest { BucketName = bucket }, cancel);
        }
        catch (AmazonS3Exception e) when (e.ErrorCode is "BucketAlreadyOwnedByYou" or "BucketAlreadyExists")
        {
        }
        await client.PutBucketVersioningAsync(new PutBucketVersioningRequest
        {
            BucketName = bucket,
            VersioningConfig = new S3BucketVersioningConfig { Status = VersionStatus.Enabled },
        }, cancel);
    }

    public void PutObject(string bucket, string key, byte[] content, Action<ObjectStorePutResult> done)
    {
        ArgumentNullException.ThrowIfNull(content);
        Run(async cancel =>
        {
            var response = await client.PutObjectAsync(new PutObjectRequest
            {
                BucketName = bucket,
                Key = key,
                InputStream = new MemoryStream(content, writable: false),
                CannedACL = S3CannedACL.Private,
            }, cancel);
            // Without versioning the object would be overwritten with no way back: that is not a cloud save.
            return string.IsNullOrEmpty(response.VersionId) || response.VersionId == "null"
                ? new ObjectStorePutResult(null, $"the bucket '{bucket}' does not keep versions")
                : new ObjectStorePutResult(response.VersionId, null);
        }, e => new ObjectStorePutResult(null, e), done);
    }

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done) =>
        Run(async cancel =>
        {
            var request = new GetObjectRequest { BucketName = bucket, Key = key };
            if (!string.IsNullOrEmpty(versionId))
                request.VersionId = versionId;
            using var response = await client.GetObjectAsync(request, cancel);
            var copy = new MemoryStream();
            await response.ResponseStream.CopyToAsync(copy, cancel);
            copy.Position = 0;
            return new ObjectStoreGetResult(copy, null);
        }, e => new ObjectStoreGetResult(null, e), done);

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done) =>
        Run(async cancel =>
        {
            // S3 lists by prefix only. A key sorts before every longer key it begins, so its own versions come first
            // and the rest ("…/123" under "…/12") are dropped here.
            var response = await client.ListVersionsAsync(new ListVersionsRequest { BucketName = bucket, Prefix = key, MaxKeys = maxKeys }, cancel);
            var versions = (response.Versions ?? [])
                .Where(v => v.Key == key && v.IsDeleteMarker != true)
                .Select(v => new ObjectStoreVersion(v.Key, v.VersionId, v.IsLatest == true))
                .ToList();
            return new ObjectStoreListResult(versions, null);
        }, e => new ObjectStoreListResult([], e), done);

    public void Dispose() => client.Dispose();

    private void Run<T>(Func<CancellationToken, Task<T>> work, Func<string, T> failed, Action<T> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = Task.Run(async () =>
        {
            T result;
            var cancel = new CancellationTokenSource(callTimeout);
            Task<T>? call = null;
            try
            {
                call = work(cancel.Token);
                // The deadline holds even if the client ignores its token: the late call is cancelled and forgotten.
                result = await call.WaitAsync(callTimeout);
            }
            catch (AmazonS3Exception e)
            {
                result = failed($"{e.ErrorCode}: {e.Message}");
            }
            catch (Exception e) when (cancel.IsCancellationRequested || e is TimeoutException)
            {
                // The client's own time-out of an attempt is a TimeoutException too, and no answer came in time.
                result = failed($"the object store did not answer in time (a call's limit is {callTimeout.TotalSeconds:0.###} s; {e.GetType().Name})");
            }
            catch (Exception e)
            {
                // Whatever else the client or the connection threw is this call's failure, never an unobserved fault.
                result = failed($"{e.GetType().Name}: {e.Message}");
            }
            await cancel.CancelAsync();
            if (call is { IsCompleted: false })
                _ = call.ContinueWith(static (t, c) => { _ = t.Exception; ((IDisposable)c!).Dispose(); }, cancel, TaskScheduler.Default);
            else
                cancel.Dispose();
            CloudSaveStores.Answer(post, done, result);
        });
    }
}
