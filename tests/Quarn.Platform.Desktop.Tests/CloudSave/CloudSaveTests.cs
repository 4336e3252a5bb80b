/*
 * Exercises the online manager's cloud save calls: upload, listing and download, each ending in a
 * callback with a success flag and data. Theories run on both the local store and the S3 server
 * that the class shares; the tests of ordering, limits and delivery use the local store alone.
 * Answers from the store are queued, and Online.Update hands them to the callbacks, so tests that
 * call Online directly must pump it. Some tests swap in a store with scripted answers by handing
 * over new PlatformServices and calling Init again.
 */
using QuarnFramework;
using System.Net.Http.Json;
using System.Text;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>The cloud save of the backend client on each store, with the development backend's previews.</summary>
[Collection(typeof(ClassWideState))]
public sealed class CloudSaveTests(MotoServer moto) : IClassFixture<MotoServer>
{
    /// <summary>
    /// Null stands for "not answered yet" in the wait, so a null answer is stored as an empty list.
    /// This request is waited for without Online.Update, unlike the store calls.
    /// </summary>
    private static List<CloudSaveItem> Previews(StoreScope scope, string userId)
    {
        List<CloudSaveItem>? list = null;
        scope.Online.ServerGetCloudList(userId, (_, l) => list = l ?? []);
        Assert.True(scope.Host.RunUntil(() => list != null, timeoutSeconds: 30));
        return list!;
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void Upload_RegistersItsPreview_AndTheSaveComesBack(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto, withBackend: true);
        // The "ë" takes two bytes in UTF-8, so the round trip also checks the text encoding.
        string save = "{\"money\":1234567,\"name\":\"Zoë\"}";

        var upload = scope.Finish(done => scope.Online.UploadCloudSave(save, "level 12", scope.Player, done));
        var latest = scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done));
        var download = scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, null, done));

        Assert.True(upload.Success);
        Assert.Contains("preview saved", upload.Data, StringComparison.Ordinal);
        Assert.True(latest.Success);
        var preview = Assert.Single(Previews(scope, scope.Player));
        // A listing's data is the id of the latest version. The preview must carry that same id,
        // since a later restore looks the save up by it.
        Assert.Equal((latest.Data, "level 12"), (preview.version_id, preview.data));
        Assert.Equal((true, save), download);
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void TwoUploadsInARow_EachPreviewGetsItsOwnVersion_AndOldVersionsStayReadable(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto, withBackend: true);
        (bool, string)? first = null, second = null;
        // The second upload starts before the first has finished, so each preview could be paired
        // with the wrong version.
        scope.Online.UploadCloudSave("save A", "preview A", scope.Player, (s, d) => first = (s, d));
        scope.Online.UploadCloudSave("save B", "preview B", scope.Player, (s, d) => second = (s, d));
        Assert.True(scope.Host.RunUntil(() =>
        {
            // Update has to run inside the wait, because the callbacks that end it are called from
            // there.
            scope.Online.Update();
            return first != null && second != null;
        }, timeoutSeconds: 60));
        Assert.True(first!.Value.Item1 && second!.Value.Item1);

        // Looked up by preview text, so the order in which the backend lists them does not matter.
        var previews = Previews(scope, scope.Player).ToDictionary(p => p.data, p => p.version_id);
        var old = scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, previews["preview A"], done));
        var newer = scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, previews["preview B"], done));

        Assert.Equal((true, "save A"), old);
        Assert.Equal((true, "save B"), newer);
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void RefusedPreview_MakesTheUploadAFailure_ThoughTheObjectIsStored(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto, withBackend: true);
        // Only the preview request fails. The upload puts the object first and registers the
        // preview after it, so the store already holds the save when the failure comes.
        scope.Fault("/cloudsave/?save", 500);

        var upload = scope.Finish(done => scope.Online.UploadCloudSave("save", "preview", scope.Player, done));
        var latest = scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done));

        Assert.Equal((false, ""), upload);
        Assert.True(latest.Success);
        // A version id in the answer shows that the object was stored even though the upload
        // reported failure.
        Assert.NotEmpty(latest.Data);
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void StoreErrors_AreFailureCallbacks(StoreKind kind)
    {
        // With no bucket each store call fails, and each must still reach its callback.
        using var scope = new StoreScope(kind, moto, withBackend: true, createBucket: false);

        Assert.Equal((false, ""), scope.Finish(done => scope.Online.UploadCloudSave("save", "p", scope.Player, done)));
        Assert.Equal((false, ""), scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, null, done)));
        Assert.Equal((false, ""), scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done)));
        // A failed put must not register a preview, which would point at a save that does not
        // exist.
        Assert.Empty(Previews(scope, scope.Player));
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void MissingVersion_IsAFailure_AndAListingOfNothingSucceedsEmpty(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto, withBackend: true);
        // The player has a save, so the failure below is about the version asked for and not about
        // a missing object.
        scope.Finish(done => scope.Online.UploadCloudSave("save", "p", scope.Player, done));

        Assert.Equal((false, ""), scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, "000000000042-00000000000000ff", done)));
        // A missing version is a failure, but a player with no saves is a success with no id. The
        // random name keeps the player new on the S3 server, which other tests use too.
        Assert.Equal((true, ""), scope.Finish(done => scope.Online.ListVersions("nobody-" + Guid.NewGuid().ToString("N"), 5, done)));
    }

    // A save of another player, put into the store as that player's own client would: the backend's session lets
    // this client upload under its own social id only.
    private static string PutSave(StoreScope scope, string user, string save)
    {
        ObjectStorePutResult? put = null;
        // Written as plain UTF-8, the form in which a download later reads it back as text.
        scope.Store.PutObject(scope.Bucket, StoreScope.KeyOf(user), System.Text.Encoding.UTF8.GetBytes(save), r => put = r);
        Assert.True(scope.Host.RunUntil(() => put != null, timeoutSeconds: 30));
        Assert.False(put!.IsError, $"the put of {user}'s save failed: {put.Error}");
        return put.VersionId!;
    }

    /// <summary>
    /// "12" is the beginning of "123", so a store asked by key prefix returns the versions of both.
    /// Each call must match the whole key.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void PlayersWhoseIdsBeginAlike_EachListAndRestoreOnlyTheirOwnSave(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto);
        // "123" saves before "12" has any save, and again after it: its versions are the newest in the store
        PutSave(scope, "123", "save of 123, first");
        // At this point the store holds only a save of "123". A match by prefix would return its
        // id here.
        Assert.Equal((true, ""), scope.Finish(done => scope.Online.ListVersions("12", 5, done)));
        Assert.False(scope.Finish(done => scope.Online.DownloadCloudSave("12", null, done)).Success);
        string own = PutSave(scope, "12", "save of 12");
        PutSave(scope, "123", "save of 123, second");

        var latest = scope.Finish(done => scope.Online.ListVersions("12", 5, done));

        // The newest version in the store belongs to "123", so taking the newest without checking
        // its key would give the wrong id.
        Assert.Equal((true, own), latest);
        Assert.Equal((true, "save of 12"), scope.Finish(done => scope.Online.DownloadCloudSave("12", null, done)));
        Assert.Equal((true, "save of 12"), scope.Finish(done => scope.Online.DownloadCloudSave("12", latest.Data, done)));
        Assert.Equal((true, "save of 123, second"), scope.Finish(done => scope.Online.DownloadCloudSave("123", null, done)));
        // "1" begins both ids and has no save of its own.
        Assert.Equal((true, ""), scope.Finish(done => scope.Online.ListVersions("1", 5, done)));
    }

    [Fact]
    public void AListingThatCarriesOtherKeys_GivesOnlyThePlayersOwnLatest()
    {
        using var scope = new StoreScope(StoreKind.Local, moto);
        // a store that answers as a prefix listing does: the longer key's versions with the player's
        var listing = new FixedListingStore([
            new ObjectStoreVersion(StoreScope.KeyOf("123"), "v-123", true),
            new ObjectStoreVersion(StoreScope.KeyOf("12"), "v-12-old", false),
            new ObjectStoreVersion(StoreScope.KeyOf("12"), "v-12", true),
        ]);
        // The services are handed over before Init, so that the manager takes its store from the
        // new factory. The factory ignores its options and returns the same listing each time.
        new PlatformServices { ObjectStores = _ => listing }.HandTo(scope.Host.World);
        scope.Online.Init(scope.Root, scope.Bucket, StoreScope.Prefix, "http://127.0.0.1:9", 10, 30);

        // "v-123" is latest but has another key, and "v-12-old" has the right key but is not
        // latest; only "v-12" passes both tests.
        Assert.Equal((true, "v-12"), scope.Finish(done => scope.Online.ListVersions("12", 5, done)));
        Assert.Equal((true, ""), scope.Finish(done => scope.Online.ListVersions("1", 5, done)));
        // The store was asked once for each call, with the player's own key.
        Assert.Equal([StoreScope.KeyOf("12"), StoreScope.KeyOf("1")], listing.Listed);
    }

    [Fact]
    public void SaveAboveTheLimit_IsRefusedBeforeUpload_AndOneOfTheLimitGoesUp()
    {
        using var scope = new StoreScope(StoreKind.Local, moto, withBackend: true);
        // Each 'x' is one byte in UTF-8, so this text is exactly one byte over the limit.
        string huge = new('x', OnlineManager.MAX_CLOUD_SAVE_BYTES + 1);

        var upload = scope.Finish(done => scope.Online.UploadCloudSave(huge, "p", scope.Player, done));
        var latest = scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done));

        Assert.Equal((false, ""), upload);
        // The listing is empty, so the refusal came before anything was put in the store.
        Assert.Equal((true, ""), latest);
        // Dropping one character leaves exactly the limit, which is still allowed.
        Assert.True(scope.Finish(done => scope.Online.UploadCloudSave(huge[1..], "p", scope.Player, done)).Success);
        Assert.Equal(huge.Length - 1, scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, null, done)).Data.Length);
    }

    [Fact]
    public void TwoListingsAnsweredNewestFirst_EachGetTheirOwnPlayersLatest()
    {
        using var scope = new StoreScope(StoreKind.Local, moto, withBackend: true);
        // Both saves go in through the plain store, before the one that holds its answers back
        // takes its place.
        string twelve = PutSave(scope, "12", "save of 12"), other = PutSave(scope, "123", "save of 123");
        var reversing = new ReversingStore(scope.Store);
        new PlatformServices { ObjectStores = _ => reversing }.HandTo(scope.Host.World);
        scope.Online.Init(scope.Root, scope.Bucket, StoreScope.Prefix, scope.Server!.BaseAddress.GetLeftPart(UriPartial.Authority), 10, 30);
        (bool, string)? first = null, second = null;

        scope.Online.ListVersions("12", 5, (s, d) => first = (s, d));
        scope.Online.ListVersions("123", 5, (s, d) => second = (s, d));
        // Both answers must be held before the release; with only one there, nothing would arrive
        // in reverse.
        Assert.True(scope.Host.RunUntil(() => reversing.Held == 2, timeoutSeconds: 30));
        reversing.ReleaseNewestFirst();
        // A single Update delivers both queued answers.
        scope.Online.Update();

        // Results matched to requests by order of arrival would come out swapped here.
        Assert.Equal((true, twelve), first);
        Assert.Equal((true, other), second);
    }

    [Fact]
    public void ACallbackThatThrows_KeepsNoOtherResultBack()
    {
        using var scope = new StoreScope(StoreKind.Local, moto);
        using var log = new LogCapture("A cloud-save callback failed");
        (bool, string)? after = null;
        // This callback is queued first, so its exception is thrown before the second result has
        // been handed over.
        scope.Online.ListVersions("p9", 5, (_, _) => throw new InvalidOperationException("a caller's own fault"));
        scope.Online.ListVersions("p9", 5, (s, d) => after = (s, d));
        // Waits until both answers are queued but not delivered, so one Update meets the failing
        // callback and the good one together.
        Assert.True(scope.Host.RunUntil(() => scope.Online.AnsweredCloudRequests == 2, timeoutSeconds: 30));

        scope.Online.Update();

        Assert.Equal((true, ""), after);
        // The request whose callback threw counts as finished too and is not kept for another try.
        Assert.Equal(0, scope.Online.PendingCloudRequests);
        Assert.Contains(log.Texts, t => t.Contains("a caller's own fault", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds back two puts, then two downloads, and releases each pair in reverse. A mix-up in the
    /// puts would give a preview the other save's version; one in the downloads would swap the
    /// texts.
    /// </summary>
    [Fact]
    public void AnswersArrivingNewestFirst_EachCompleteTheirOwnRequest()
    {
        using var scope = new StoreScope(StoreKind.Local, moto, withBackend: true);
        var reversing = new ReversingStore(scope.Store);
        new PlatformServices { ObjectStores = _ => reversing }.HandTo(scope.Host.World);
        scope.Online.Init(scope.Root, scope.Bucket, StoreScope.Prefix, scope.Server!.BaseAddress.GetLeftPart(UriPartial.Authority), 10, 30);
        (bool, string)? first = null, second = null;

        scope.Online.UploadCloudSave("save A", "preview A", scope.Player, (s, d) => first = (s, d));
        scope.Online.UploadCloudSave("save B", "preview B", scope.Player, (s, d) => second = (s, d));
        Assert.True(scope.Host.RunUntil(() => reversing.Held == 2, timeoutSeconds: 30));
        reversing.ReleaseNewestFirst();
        // Update runs repeatedly because an upload is not over when its put is answered: the
        // preview request follows.
        Assert.True(scope.Host.RunUntil(() => { scope.Online.Update(); return first != null && second != null; }, timeoutSeconds: 30));
        var versions = Previews(scope, scope.Player).ToDictionary(p => p.data, p => p.version_id);

        (bool, string)? old = null, newer = null;
        scope.Online.DownloadCloudSave(scope.Player, versions["preview A"], (s, d) => old = (s, d));
        scope.Online.DownloadCloudSave(scope.Player, versions["preview B"], (s, d) => newer = (s, d));
        Assert.True(scope.Host.RunUntil(() => reversing.Held == 2, timeoutSeconds: 30));
        reversing.ReleaseNewestFirst();
        scope.Online.Update();

        Assert.Equal((true, "save A"), old);
        Assert.Equal((true, "save B"), newer);
    }

    [Fact]
    public void Result_IsHandedOverOnlyByUpdate()
    {
        using var scope = new StoreScope(StoreKind.Local, moto);
        int heard = 0;
        scope.Online.ListVersions("p7", 5, (_, _) => heard++);

        // The answer has arrived but is only counted; its callback has not been called.
        Assert.True(scope.Host.RunUntil(() => scope.Online.AnsweredCloudRequests == 1, timeoutSeconds: 30));
        // More host time alone must not deliver it, so callers get their results only at the point
        // where they call Update.
        scope.Host.Run(1, 20);
        Assert.Equal(0, heard);
        scope.Online.Update();
        Assert.Equal(1, heard);
        // A delivered result leaves the queue, so a second Update does not call the callback
        // again.
        scope.Online.Update();
        Assert.Equal(1, heard);
    }
}
