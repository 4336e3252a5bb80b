/*
 * Puts, reads and lists versions of saves through the object store and checks the answers, mostly
 * with the same test body for the local store and for S3 served by moto. A test opens its own
 * StoreScope, which supplies the store and a bucket, and scope.Await turns a callback call into
 * the result that callback was given. Failures are expected as results with an Error, not as
 * exceptions; only CreateBucket on the local store is expected to throw. The last two tests look
 * at the local store's folder on disk, to see that neither a key nor a bucket name leads out of
 * it.
 */
using System.Text;
using Amazon.Runtime;
using Amazon.S3;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>What the cloud save relies on from its object store, run against S3 (moto) and the local store alike.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ObjectStoreContractTests(MotoServer moto) : IClassFixture<MotoServer>
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    // A call of the test's own to the server, off the thread whose world the store answers on.
    private static void Outside(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// Only for a get that succeeded: a failed one may carry no content, and StreamReader throws on
    /// null. Reading uses up the stream, so call it once per result.
    /// </summary>
    private static string Text(ObjectStoreGetResult result) => new StreamReader(result.Content!).ReadToEnd();

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void EveryPut_IsANewVersion_ReadableLatestOrByItsId(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto);
        string key = StoreScope.KeyOf("u1");

        var first = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, key, Bytes("save one"), done));
        // The check mark takes three bytes in UTF-8, so this body is 10 characters but 12 bytes; a
        // store that mixed up the two lengths would give it back cut short.
        var second = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, key, Bytes("save two ✓"), done));

        Assert.False(first.IsError || second.IsError, first.Error ?? second.Error);
        Assert.NotEqual(first.VersionId, second.VersionId);
        // A null version id asks for the latest version, so this must be the second body, while
        // the first stays readable below by its id.
        Assert.Equal("save two ✓", Text(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(scope.Bucket, key, null, done))));
        Assert.Equal("save one", Text(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(scope.Bucket, key, first.VersionId, done))));
        var listed = scope.Await<ObjectStoreListResult>(done => scope.Store.ListVersions(scope.Bucket, key, 10, done));
        // The comparison is by position: the listing has to come newest first, with the latest
        // mark on the newest alone.
        Assert.Equal([(second.VersionId!, true), (first.VersionId!, false)], listed.Versions.Select(v => (v.VersionId, v.IsLatest)));
    }

    /// <summary>
    /// S3 matches a version listing by key prefix, so a key that begins another one would bring in
    /// the other's versions unless they are filtered out.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void Listing_GivesOnlyTheKeysOwnVersions_NotThoseOfKeysItBegins_AndStopsAtMaxKeys(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto);
        var ids = new Dictionary<string, List<string>>();
        // Puts for the different users are interleaved, and "12" and "123" are written twice, so
        // versions must be grouped by key and not by when they were written.
        foreach (var user in new[] { "123", "12", "2", "12", "123", "1234" })
        {
            var put = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, StoreScope.KeyOf(user), Bytes(user), done));
            Assert.False(put.IsError, put.Error);
            ids.TryAdd(user, []);
            // Inserting at the front keeps the ids newest first, the order a listing has. For
            // "12", written second and fourth, the list ends as the fourth put's id, then the
            // second's.
            ids[user].Insert(0, put.VersionId!);
        }

        ObjectStoreListResult List(string user, int maxKeys) =>
            scope.Await<ObjectStoreListResult>(done => scope.Store.ListVersions(scope.Bucket, StoreScope.KeyOf(user), maxKeys, done));

        var twelve = List("12", 10);
        Assert.Null(twelve.Error);
        // Index 0 is the newest id, so it alone is expected to be marked latest; the key is
        // compared too, which would show a version of "123" that slipped in.
        Assert.Equal(ids["12"].Select((id, i) => (StoreScope.KeyOf("12"), id, i == 0)), twelve.Versions.Select(v => (v.Key, v.VersionId, v.IsLatest)));
        Assert.Equal(ids["123"], List("123", 10).Versions.Select(v => v.VersionId));
        // no object "1", though "12" and "123" begin with it
        Assert.Empty(List("1", 10).Versions);
        // With room for one entry the newest must be the one kept, still marked latest, though
        // "12" has two versions.
        Assert.Equal([(ids["12"][0], true)], List("12", 1).Versions.Select(v => (v.VersionId, v.IsLatest)));
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void MissingBucket_KeyOrVersion_AreErrors(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto);
        string key = StoreScope.KeyOf("u1");
        // One put that works comes first, so the errors below come from the missing bucket, key or
        // version and not from a store that fails at everything.
        var put = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, key, Bytes("x"), done));
        Assert.False(put.IsError, put.Error);

        // Ten hex digits after "missing-" make an 18-character name that is valid for a bucket, so
        // the calls fail because it does not exist and not because of its spelling.
        string otherBucket = "missing-" + Guid.NewGuid().ToString("N")[..10];
        Assert.True(scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(otherBucket, key, Bytes("x"), done)).IsError);
        Assert.True(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(otherBucket, key, null, done)).IsError);
        Assert.True(scope.Await<ObjectStoreListResult>(done => scope.Store.ListVersions(otherBucket, key, 5, done)).IsError);
        Assert.True(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(scope.Bucket, StoreScope.KeyOf("nobody"), null, done)).IsError);
        // Each store gets an id in its own style: the local one has twelve digits, a dash and
        // sixteen hex digits, the form its version files are named by.
        string wrongVersion = kind == StoreKind.Local ? "000000000099-0123456789abcdef" : "3HL4kqtJlcpXroDTDmJ+rmSpXd3dIbrHY+MTRCxf3vjVBH40Nrjfkd";
        Assert.True(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(scope.Bucket, key, wrongVersion, done)).IsError);
        // An id that looks like a path must be an error as well, not a file opened somewhere above
        // the version folder.
        Assert.True(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(scope.Bucket, key, "../../x", done)).IsError);
    }

    [Fact]
    public void OnS3_ABucketThatKeepsNoVersions_RefusesThePut_AndADeletedSaveListsNoMarker()
    {
        using var scope = new StoreScope(StoreKind.S3, moto);
        // A second client does what the store's interface does not offer: it creates a bucket
        // without versioning and deletes an object. Path-style addressing is needed because a
        // bucket name cannot be put in front of an IP address as a host name.
        using var raw = new AmazonS3Client(new BasicAWSCredentials("testing", "testing-secret"),
            new AmazonS3Config { ServiceURL = moto.ServiceUrl, ForcePathStyle = true, AuthenticationRegion = OnlineManager.S3_REGION });
        string plain = "plain-" + Guid.NewGuid().ToString("N")[..12];
        // S3 creates buckets with versioning off, and nothing here turns it on.
        Outside(() => raw.PutBucketAsync(plain));

        // an overwritten save could never be had back: not a cloud save
        var unversioned = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(plain, StoreScope.KeyOf("u"), Bytes("x"), done));
        Assert.True(unversioned.IsError);
        Assert.Contains("does not keep versions", unversioned.Error, StringComparison.Ordinal);

        string key = StoreScope.KeyOf("deleted");
        var put = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, key, Bytes("x"), done));
        // A delete that names no version removes no data from a versioned bucket. S3 lays a marker
        // on top, so the version put above remains but is no longer the latest, hence the false
        // expected below.
        Outside(() => raw.DeleteObjectAsync(scope.Bucket, key));
        var listed = scope.Await<ObjectStoreListResult>(done => scope.Store.ListVersions(scope.Bucket, key, 10, done));
        // the delete marker is the latest entry S3 lists; it is no version to restore
        Assert.Equal([(put.VersionId!, false)], listed.Versions.Select(v => (v.VersionId, v.IsLatest)));
    }

    [Fact]
    public void UnreachableServer_IsAnError()
    {
        // FreePort closes its listener before it returns, so nobody should be listening at this
        // address. The bucket is not created, since that would already need a server that answers.
        using var scope = new StoreScope(StoreKind.S3, moto, serviceUrl: $"http://127.0.0.1:{MotoServer.FreePort()}", createBucket: false);
        var put = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, StoreScope.KeyOf("u"), Bytes("x"), done));
        Assert.True(put.IsError);
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void KeysUpToTheLimit_EachKeepTheirOwnVersions_ThoughTheyDifferInTheLastByteAlone(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto);
        // around the length whose hex no longer fits a file name, and the longest key S3 takes
        var keys = new[] { 127, 128, 300, 1023 }
            .SelectMany(length => new[] { new string('k', length) + "a", new string('k', length) + "b" }).ToList();

        // With the last letter the keys are 128, 129, 301 and 1024 bytes long, two of each length.
        // The body is the key's last six characters, "kkkkka" or "kkkkkb", so a read shows which
        // key of the pair it came from.
        var puts = keys.ToDictionary(k => k, k => scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, k, Bytes(k[^6..]), done)));

        Assert.All(puts.Values, put => Assert.False(put.IsError, put.Error));
        Assert.All(keys, key =>
        {
            Assert.Equal(key[^6..], Text(scope.Await<ObjectStoreGetResult>(done => scope.Store.GetObject(scope.Bucket, key, null, done))));
            var listed = scope.Await<ObjectStoreListResult>(done => scope.Store.ListVersions(scope.Bucket, key, 10, done));
            // Had the store shortened long keys to the same name, the pair would share one history
            // and Single would find two versions.
            Assert.Equal(puts[key].VersionId, Assert.Single(listed.Versions).VersionId);
        });
    }

    [Fact]
    public void LocalStore_NeverTurnsAKeyIntoAPath()
    {
        using var scope = new StoreScope(StoreKind.Local, moto);
        // Dots and slashes are ordinary characters in an object key, so the put has to succeed
        // instead of being refused.
        var put = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, "../../escaped/../x", Bytes("x"), done));
        Assert.False(put.IsError, put.Error);

        var inside = Directory.EnumerateFiles(scope.StoreRoot, "*", SearchOption.AllDirectories).ToList();
        // One put leaves exactly one file under the root, so an extra file kept beside the
        // versions would break this test.
        Assert.Single(inside);
        Assert.False(Directory.Exists(Path.Combine(scope.StoreRoot, "..", "escaped")));
        var listed = scope.Await<ObjectStoreListResult>(done => scope.Store.ListVersions(scope.Bucket, "../../escaped/../x", 5, done));
        Assert.Equal((put.VersionId, true), (Assert.Single(listed.Versions).VersionId, listed.Versions[0].IsLatest));
    }

    /// <summary>
    /// Path.Combine drops everything before a rooted part such as "/tmp", and an empty name would
    /// mean the root folder itself. "Saves" and "ab" lead nowhere else but break the bucket naming
    /// rules: lower case only, and at least three characters.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("saves/../../outside")]
    [InlineData("/tmp")]
    [InlineData("Saves")]
    [InlineData("ab")]
    [InlineData("")]
    public void LocalStore_RefusesABucketThatIsNoBucketName_AndWritesNothingOutsideItsFolder(string bucket)
    {
        using var scope = new StoreScope(StoreKind.Local, moto);
        // The concrete type is needed for CreateBucket, which throws on a bad name, whereas put,
        // get and list report it in their result.
        var store = (QuarnPlatform.Desktop.CloudSave.LocalVersionedObjectStore)scope.Store;
        var outside = Directory.GetParent(scope.StoreRoot)!;
        // The snapshot starts one level above the store's root and goes all the way down, so it
        // would show new entries beside the store as well as inside it.
        var before = outside.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Select(i => i.FullName).ToHashSet();

        Assert.Throws<ArgumentException>(() => store.CreateBucket(bucket));
        var put = scope.Await<ObjectStorePutResult>(done => store.PutObject(bucket, StoreScope.KeyOf("u"), Bytes("x"), done));
        var get = scope.Await<ObjectStoreGetResult>(done => store.GetObject(bucket, StoreScope.KeyOf("u"), null, done));
        var list = scope.Await<ObjectStoreListResult>(done => store.ListVersions(bucket, StoreScope.KeyOf("u"), 5, done));

        // A null Error fails StartsWith too, so this also proves that none of the three calls
        // succeeded.
        Assert.All(new[] { put.Error, get.Error, list.Error }, e => Assert.StartsWith("InvalidBucketName", e, StringComparison.Ordinal));
        var after = outside.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Select(i => i.FullName).ToHashSet();
        Assert.Equal(before, after);
    }
}
