/*
 * Checks which object store CloudSaveStores.Create builds from the settings, and that store
 * constructors refuse unusable options. Use replaces the app's configuration, Create reads it, and
 * one real put shows how the chosen store behaves. StoreScope supplies the host that runs the
 * calls and the parent object, while the store under test works in a temporary folder of its own.
 */
using Microsoft.Extensions.Configuration;
using QuarnPlatform.Desktop.CloudSave;
using QuarnFramework.Config;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>The store the app's settings choose: S3 at a configured address with its time-out, else the local store.</summary>
[Collection(typeof(ClassWideState))]
public sealed class CloudSaveStoresTests
{
    /// <summary>
    /// Builds a whole new configuration from the given pairs, so a setting that is not named is
    /// absent. That is how the first test has no service address.
    /// </summary>
    private static void Use(params (string Key, string Value)[] settings) =>
        AppConfig.Configure(new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Select(s => new KeyValuePair<string, string?>(AppConfig.SettingsSection + ":" + s.Key, s.Value)))
            .Build());

    private static ObjectStoreOptions Options(StoreScope scope) =>
        new() { AccessKey = "testing", SecretKey = "testing-secret", Region = OnlineManager.S3_REGION, Parent = scope.Root };

    [Fact]
    public void WithoutAnAddress_ItIsTheLocalStoreInTheDataFolder_WithTheConfiguredBucketReady()
    {
        using var scope = new StoreScope(StoreKind.Local, null);
        using var data = new TempFolder();
        Use(("cloudSaveBucket", "studio-saves"));

        var store = CloudSaveStores.Create(Options(scope), data.Path);
        // The test never creates the bucket, so the put can succeed only if Create has made it
        // ready.
        var put = scope.Await<ObjectStorePutResult>(done => store.PutObject("studio-saves", StoreScope.KeyOf("u"), [1, 2, 3], done));

        Assert.IsType<LocalVersionedObjectStore>(store);
        Assert.False(put.IsError, put.Error);
        Assert.True(Directory.Exists(Path.Combine(data.Path, CloudSaveStores.LocalFolder, "studio-saves")));
    }

    [Fact]
    public void WithAnAddress_ItIsS3There_AndItsCallsEndWithinTheTimeoutSetting()
    {
        using var scope = new StoreScope(StoreKind.Local, null);
        using var data = new TempFolder();
        using var holding = LoopbackServer.Start();
        // Each request is accepted and then left without an answer, so only the store's own time
        // limit can end the put.
        holding.Fallback(context => holding.Hang(context, Guid.NewGuid().ToString("N")));
        Use(("cloudSaveServiceURL", holding.Address), ("cloudSaveTimeout", "0.5"));

        var store = CloudSaveStores.Create(Options(scope), data.Path);
        var put = scope.Await<ObjectStorePutResult>(done => store.PutObject("studio-saves", StoreScope.KeyOf("u"), [1], done));

        using var s3 = Assert.IsType<S3ObjectStore>(store);
        // Proves that the call reached the address and timed out there, and did not fail earlier.
        Assert.True(holding.Requests > 0, "nothing reached the configured address");
        Assert.Contains("did not answer in time (a call's limit is 0.5 s", put.Error, StringComparison.Ordinal);
        // With an address configured, no local store folder may appear beside the S3 store.
        Assert.False(Directory.Exists(Path.Combine(data.Path, CloudSaveStores.LocalFolder)));
    }

    [Fact]
    public void AnS3StoreWithoutItsKeys_OrAStoreWithoutTime_IsRefused()
    {
        using var scope = new StoreScope(StoreKind.Local, null);
        using var data = new TempFolder();
        var options = new ObjectStoreOptions { AccessKey = "", SecretKey = "s", Region = OnlineManager.S3_REGION, Parent = scope.Root };

        // The constructors themselves throw, so nothing has to listen at this address.
        Assert.Throws<ArgumentException>(() => new S3ObjectStore(options, "http://127.0.0.1:9"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new S3ObjectStore(Options(scope), "http://127.0.0.1:9", callTimeout: TimeSpan.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LocalVersionedObjectStore(data.Path, scope.Root, TimeSpan.Zero));
        // The limit has an upper bound too: 30 days is refused just as zero is.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LocalVersionedObjectStore(data.Path, scope.Root, TimeSpan.FromDays(30)));
    }
}
