using System.Net.Http.Json;
using System.Text;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>The cloud save of the backend client on each store, with the development backend's previews.</summary>
public sealed class CloudSaveTests(MotoServer moto) : IClassFixture<MotoServer>
{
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
        string save = "{\"money\":1234567,\"name\":\"Zoë\"}";

        var upload = scope.Finish(done => scope.Online.UploadCloudSave(save, "level 12", scope.Player, done));
        var latest = scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done));
        var download = scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, null, done));

        Assert.True(upload.Success);
        Assert.Contains("preview saved", upload.Data, StringComparison.Ordinal);
        Assert.True(latest.Success);
        var preview = Assert.Single(Previews(scope, scope.Player));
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
        scope.Online.UploadCloudSave("save A", "preview A", scope.Player, (s, d) => first = (s, d));
        scope.Online.UploadCloudSave("save B", "preview B", scope.Player, (s, d) => second = (s, d));
        Assert.True(scope.Host.RunUntil(() =>
        {
            scope.Online.Update();
            return first != null && second != null;
        }, timeoutSeconds: 60));
        Assert.True(first!.Value.Item1 && second!.Value.Item1);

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
        scope.Fault("/cloudsave/?save", 500);

        var upload = scope.Finish(done => scope.Online.UploadCloudSave("save", "preview", scope.Player, done));
        var latest = scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done));

        Assert.Equal((false, ""), upload);
        Assert.True(latest.Success);
        Assert.NotEmpty(latest.Data);
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void StoreErrors_AreFailureCallbacks(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto, withBackend: true, createBucket: false);

        Assert.Equal((false, ""), scope.Finish(done => scope.Online.UploadCloudSave("save", "p", scope.Player, done)));
        Assert.Equal((false, ""), scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, null, done)));
        Assert.Equal((false, ""), scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done)));
        Assert.Empty(Previews(scope, scope.Player));
    }

    [Theory]
    [InlineData(StoreKind.Local)]
    [InlineData(StoreKind.S3)]
    public void MissingVersion_IsAFailure_AndAListingOfNothingSucceedsEmpty(StoreKind kind)
    {
        using var scope = new StoreScope(kind, moto, withBackend: true);
        scope.Finish(done => scope.Online.UploadCloudSave("save", "p", scope.Player, done));

        Assert.Equal((false, ""), scope.Finish(done => scope.Online.DownloadCloudSave(scope.Player, "000000000042-00000000000000ff", done)));
        Assert.Equal((true, ""), scope.Finish(done => scope.Online.ListVersions("nobody-" + Guid.NewGuid().ToString("N"), 5, done)));
    }

    [Fact]
    public void SaveAboveTheLimit_IsRefusedBeforeUpload()
    {
        using var scope = new StoreScope(StoreKind.Local, moto, withBackend: true);
        string huge = new('x', OnlineManager.MAX_CLOUD_SAVE_BYTES + 1);

        var upload = scope.Finish(done => scope.Online.UploadCloudSave(huge, "p", scope.Player, done));
        var latest = scope.Finish(done => scope.Online.ListVersions(scope.Player, 5, done));

        Assert.Equal((false, ""), upload);
        Assert.Equal((true, ""), latest);
    }

    [Fact]
    public void AnswersArrivingNewestFirst_EachCompleteTheirOwnRequest()
    {
        using var scope = new StoreScope(StoreKind.Local, moto, withBackend: true);
        var reversing = new ReversingStore(scope.Store);
        OnlineManager.ObjectStoreFactory = _ => reversing;
        scope.Online.Init(scope.Root, scope.Bucket, StoreScope.Prefix, scope.Server!.BaseAddress.GetLeftPart(UriPartial.Authority), 10, 30);
        (bool, string)? first = null, second = null;

        scope.Online.UploadCloudSave("save A", "preview A", scope.Player, (s, d) => first = (s, d));
        scope.Online.UploadCloudSave("save B", "preview B", scope.Player, (s, d) => second = (s, d));
        Assert.True(scope.Host.RunUntil(() => reversing.Held == 2, timeoutSeconds: 30));
        reversing.ReleaseNewestFirst();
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

        Assert.True(scope.Host.RunUntil(() => scope.Online.AnsweredCloudRequests == 1, timeoutSeconds: 30));
        scope.Host.Run(1, 20);
        Assert.Equal(0, heard);
        scope.Online.Update();
        Assert.Equal(1, heard);
        scope.Online.Update();
        Assert.Equal(1, heard);
    }
}
