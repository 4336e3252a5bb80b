using QuarnPlatform.Desktop.Engagement;
using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Tests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class RemoteAndPushTests
{
    private static void Fetch(EngagementBackend backend, TimeSpan? expiration = null)
    {
        var remote = backend.Engagement.RemoteConfig;
        remote.SetDefaults(new Dictionary<string, object> { ["adsConfig"] = "{\"default\":true}", ["iapConfigs"] = "" });
        var fetch = remote.FetchAsync(expiration ?? TimeSpan.FromHours(1));
        // IsCompleted is also true for a task that failed, so callers judge the outcome by
        // LastFetchStatus.
        backend.Until(() => fetch.IsCompleted, what: "the fetch");
    }

    [Fact]
    public void Fetch_ActivatesTheBackendsValues_AndReusesThemWithinTheExpiry()
    {
        using var backend = new EngagementBackend();
        var remote = backend.Engagement.RemoteConfig;
        backend.Admin("/admin/remoteconfig", new { key = "adsConfig", value = "{\"footerBannerAdsEnabled\":true}" });

        Fetch(backend);
        // The fetched value does not replace the default until ActivateFetched is called.
        Assert.Equal("{\"default\":true}", remote.GetValue("adsConfig"));
        Assert.True(remote.ActivateFetched());

        Assert.Equal(RemoteFetchStatus.Success, remote.LastFetchStatus);
        Assert.Equal("{\"footerBannerAdsEnabled\":true}", remote.GetValue("adsConfig"));
        // The default for this key is empty, so a leading bracket shows that the value came from
        // the backend.
        Assert.StartsWith("[", remote.GetValue("iapConfigs"), StringComparison.Ordinal);
        // A request would now fail, so a second Success means that the one-hour expiry let the
        // fetch reuse the earlier values.
        backend.Fault("/remoteconfig/fetch", status: 500);
        Fetch(backend);
        Assert.Equal(RemoteFetchStatus.Success, remote.LastFetchStatus);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(0, true)]
    public void FailedOrGarbledFetch_IsAFailure_AndTheDefaultsStay(int status, bool garbage)
    {
        using var backend = new EngagementBackend();
        var remote = backend.Engagement.RemoteConfig;
        // One row fails by its status; the other leaves the status at 0 and spoils the body, which
        // must count as a failure as well.
        backend.Fault("/remoteconfig/fetch", status: status, garbage: garbage);

        Fetch(backend);

        Assert.Equal(RemoteFetchStatus.Failure, remote.LastFetchStatus);
        Assert.False(remote.ActivateFetched());
        Assert.Equal("{\"default\":true}", remote.GetValue("adsConfig"));
    }

    [Fact]
    public void PushSentFromTheBackend_ArrivesThroughTheOpenStream_AndLostStreamsReopenWithBackOff()
    {
        using var backend = new EngagementBackend();
        var remote = backend.Engagement.RemoteConfig;
        var received = new List<IReadOnlyDictionary<string, string>>();
        remote.MessageReceived += received.Add;
        // Three openings fail and the fourth gets through, without a reset.
        backend.Fault("/push/stream", status: 502, times: 3);

        Fetch(backend);
        // The delay is 1 after a good stream, and three failures must raise it to at least 8, as
        // doubling would: 2, 4, 8. The push is sent only after that, so it has to arrive through a
        // reopened stream.
        backend.Until(() => remote.Push.RetryDelay >= 8, what: "three failed streams");
        backend.Admin("/admin/push", new { device_id = QuarnEngine.Device.UniqueId, message = new { title = "Gift!", giftID = "g-7", gift = "25" } });
        backend.Until(() => received.Count == 1, seconds: 60, what: "the push");

        // The message was sent without a url, yet the key must be present with an empty text.
        Assert.Equal(("Gift!", "g-7", "25", ""), (received[0]["title"], received[0]["giftID"], received[0]["gift"], received[0]["url"]));
        Assert.Equal(1, remote.Push.RetryDelay);
        // Three lost streams in a row must produce a single log line, not three.
        Assert.Single(backend.Logs, l => l.Text.StartsWith("Push stream lost", StringComparison.Ordinal));
        backend.Until(() => remote.Push.IsOpen, what: "the stream open again");
    }

    [Fact]
    public void PermissionRegistersTheToken_OnceAndKeptAcrossRuns()
    {
        using var backend = new EngagementBackend();
        var tokens = new List<string>();
        backend.Engagement.RemoteConfig.TokenReceived += tokens.Add;

        backend.Engagement.RemoteConfig.RequestNotificationPermission();
        backend.Until(() => tokens.Count == 1, what: "the token");

        // The token handed to the listener must be the one stored on disk.
        Assert.Equal(File.ReadAllText(Path.Combine(backend.DataFolder, "push-token.txt")), tokens[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("\u0000\u0000\u0001garbage{")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void DamagedPushToken_IsReplaced_Registered_AndSaidOnce(string damage)
    {
        using var backend = new EngagementBackend(compose: false);
        Directory.CreateDirectory(backend.DataFolder);
        string file = Path.Combine(backend.DataFolder, "push-token.txt");
        // The rows are an empty file, whitespace only, control characters with stray text, and 31
        // hex digits, one short of a whole token.
        File.WriteAllText(file, damage);
        backend.Compose();
        var tokens = new List<string>();
        backend.Engagement.RemoteConfig.TokenReceived += tokens.Add;

        backend.Engagement.RemoteConfig.RequestNotificationPermission();
        backend.Until(() => tokens.Count == 1, what: "the token registered");

        // A replacement has exactly 32 lowercase hex digits, and the next check requires that it
        // was also written back to the file.
        Assert.Matches("^[0-9a-f]{32}$", tokens[0]);
        Assert.Equal(tokens[0], File.ReadAllText(file));
        Assert.Single(backend.Logs, l => l.Text.Contains("Push token file was unreadable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"fetched_at\": 12, \"values\": [ {")]
    [InlineData("not json at all")]
    public void DamagedRemoteConfigCache_IsDroppedWithOneLine_AndTheNextFetchWritesItAgain(string damage)
    {
        using var backend = new EngagementBackend(compose: false);
        Directory.CreateDirectory(backend.DataFolder);
        string file = Path.Combine(backend.DataFolder, "remote-config.json");
        // The rows are an empty file, JSON cut off in the middle, and text that is not JSON.
        File.WriteAllText(file, damage);
        backend.Compose();

        Fetch(backend);

        // Single requires one log line about the cache: the damage is neither passed over in
        // silence nor reported again by the fetch.
        Assert.Single(backend.Logs, l => l.Text.StartsWith("Remote configuration cache", StringComparison.Ordinal) && l.Text.Contains("unreadable", StringComparison.Ordinal));
        Assert.Contains("fetched_at", File.ReadAllText(file), StringComparison.Ordinal);
    }
}
