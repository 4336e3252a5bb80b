using Amazon;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Quarn.Engine;
using QuarnFramework.Online;

namespace Quarn.Platform.Desktop.CloudSave;

/// <summary>
/// The cloud saves' object store on Amazon S3 or any S3-compatible server (path-style addressing when a service
/// address is given). Answers come back to the main thread through the world's dispatcher; every failure is an
/// answer with the service's error code and message, never an exception.
/// </summary>
public sealed class S3ObjectStore : ICloudObjectStore, IDisposable
{
    private readonly AmazonS3Client client;
    private readonly Action<Action> post;

    /// <summary>
    /// A store with the credentials and region of <paramref name="options"/>, at <paramref name="serviceUrl"/>
    /// (empty: Amazon's own endpoint for the region).
    /// </summary>
    public S3ObjectStore(ObjectStoreOptions options, string serviceUrl, Action<Action>? post = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(options.AccessKey) || string.IsNullOrEmpty(options.SecretKey))
            throw new ArgumentException("the object store needs an access key and a secret key (settings awsAccessKey, awsSecretKey)");
        this.post = post ?? options.Parent.World.Dispatcher.Post;
        var config = new AmazonS3Config
        {
            // Answers and failures within a frame budget of patience: a dead server fails the save, it does not hang it.
            Timeout = TimeSpan.FromSeconds(30),
            MaxErrorRetry = 2,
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
        Run(async () =>
        {
            var response = await client.PutObjectAsync(new PutObjectRequest
            {
                BucketName = bucket,
                Key = key,
                InputStream = new MemoryStream(content, writable: false),
                CannedACL = S3CannedACL.Private,
            });
            // Without versioning the object would be overwritten with no way back: that is not a cloud save.
            return string.IsNullOrEmpty(response.VersionId) || response.VersionId == "null"
                ? new ObjectStorePutResult(null, $"the bucket '{bucket}' does not keep versions")
                : new ObjectStorePutResult(response.VersionId, null);
        }, e => new ObjectStorePutResult(null, e), done);
    }

    public void GetObject(string bucket, string key, string? versionId, Action<ObjectStoreGetResult> done) =>
        Run(async () =>
        {
            var request = new GetObjectRequest { BucketName = bucket, Key = key };
            if (!string.IsNullOrEmpty(versionId))
                request.VersionId = versionId;
            using var response = await client.GetObjectAsync(request);
            var copy = new MemoryStream();
            await response.ResponseStream.CopyToAsync(copy);
            copy.Position = 0;
            return new ObjectStoreGetResult(copy, null);
        }, e => new ObjectStoreGetResult(null, e), done);

    public void ListVersions(string bucket, string key, int maxKeys, Action<ObjectStoreListResult> done) =>
        Run(async () =>
        {
            // S3 lists by prefix only. A key sorts before every longer key it begins, so its own versions come first
            // and the rest ("…/123" under "…/12") are dropped here.
            var response = await client.ListVersionsAsync(new ListVersionsRequest { BucketName = bucket, Prefix = key, MaxKeys = maxKeys });
            var versions = (response.Versions ?? [])
                .Where(v => v.Key == key && v.IsDeleteMarker != true)
                .Select(v => new ObjectStoreVersion(v.Key, v.VersionId, v.IsLatest == true))
                .ToList();
            return new ObjectStoreListResult(versions, null);
        }, e => new ObjectStoreListResult([], e), done);

    public void Dispose() => client.Dispose();

    private void Run<T>(Func<Task<T>> work, Func<string, T> failed, Action<T> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work();
            }
            catch (AmazonS3Exception e)
            {
                result = failed($"{e.ErrorCode}: {e.Message}");
            }
            catch (Exception e) when (e is AmazonServiceException or AmazonClientException or HttpRequestException
                or IOException or OperationCanceledException)
            {
                result = failed(e.Message);
            }
            post(() => done(result));
        });
    }
}
