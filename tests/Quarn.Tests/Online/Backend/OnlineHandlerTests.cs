/*
 * Checks the handler that stands between the game and the online services, through a HandlerScope
 * that supplies the game's main object, the host and a count of the "no internet" alerts.
 * Operations the player starts first pass a connection gate, and results are kept on the handler
 * or in the player record. The store configuration is fetched as soon as the scope exists, without
 * a call from the test, so tests about it set their hooks before they run the host.
 */
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>The game's online glue: the connection gate, the results it keeps, the store configuration step, the tick.</summary>
[Collection(typeof(ClassWideState))]
public sealed class OnlineHandlerTests
{
    /// <summary>
    /// The global and region boards hold different ids and the friend board is empty, so mixed-up
    /// boards would show, and so would an empty board kept as null.
    /// </summary>
    private const string Boards = """{"global":[{"facebook_id":"a","score":9}],"region":[{"facebook_id":"b"}],"friend":[]}""";

    [Fact]
    public async Task Offline_EveryOperationShowsTheAlert_SendsNothing_AndKeepsTheLeaderboards()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/leaderboard/?list", Boards);
        using var scope = new HandlerScope(backend.Address);
        var handler = scope.Handler;
        handler.ServerGetLeaderboard(10);
        Assert.True(scope.RunUntil(() => handler.globalLeaderboard != null));
        var kept = handler.globalLeaderboard;
        // Counted once the boards have arrived, so that only requests made by the offline calls
        // below can raise the number.
        int sent = backend.Received.Count;

        scope.Main.internetAvailable = false;
        handler.ServerGetLeaderboard(10);
        handler.ServerClaimPromoCode("CODE");
        handler.UploadCloudSave("{}", "preview");
        handler.ShowWebView("https://example.org");
        scope.Scope.Host.Run(2, 10);

        // One alert for each of the four calls above. The boards must be the very same list as
        // before: an offline request may not clear or replace it.
        Assert.Equal(4, scope.NoInternetAlerts);
        Assert.Equal(sent, backend.Received.Count);
        Assert.Same(kept, handler.globalLeaderboard);
        Assert.Equal("a", Assert.Single(kept!).facebook_id);
        Assert.Equal("b", Assert.Single(handler.regionLeaderboard!).facebook_id);
        Assert.Empty(handler.friendLeaderboard!);
    }

    [Fact]
    public async Task StoreConfiguration_WhileAFetchRuns_OnlyMarksTheCheck_ThenTheAnswerStartsTheStore()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/liveops/?iap", """[{"productId":"gems"}]""");
        using var scope = new HandlerScope(backend.Address);
        var handler = scope.Handler;
        var applied = new List<string>();
        int started = 0;
        handler.ApplyStoreConfiguration = text => { applied.Add(text); return true; };
        handler.StartStoreWithConfiguration = () => started++;
        Assert.True(handler.RetrievingIAPConfig);

        // A fetch is already running, so this call sends no second request and only sets
        // iapConfigCheck. The store starts when the running fetch answers, which is why one start,
        // one applied text and one request are expected.
        handler.ServerGetIAPConfig();
        Assert.True(handler.iapConfigCheck);

        Assert.True(scope.RunUntil(() => started == 1));
        Assert.Equal(["""[{"productId":"gems"}]"""], applied);
        Assert.False(handler.RetrievingIAPConfig);
        Assert.Single(backend.Bodies("/liveops/?iap"));
    }

    /// <summary>
    /// A failed status with a body that would be a valid list, an object where a list belongs, and
    /// text that is no JSON: none may reach ApplyStoreConfiguration.
    /// </summary>
    [Theory]
    [InlineData(500, "[]")]
    [InlineData(200, "{\"not\":\"a list\"}")]
    [InlineData(200, "garbage")]
    public async Task StoreConfiguration_ThatFailsOrIsNoList_IsNotApplied_ButTheStoreStillStarts(int status, string answer)
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/liveops/?iap", answer, status);
        using var scope = new HandlerScope(backend.Address);
        int applied = 0, started = 0;
        scope.Handler.ApplyStoreConfiguration = _ => { applied++; return true; };
        scope.Handler.StartStoreWithConfiguration = () => started++;

        // The start is what the test waits for, because a bad configuration must not keep the
        // store closed.
        Assert.True(scope.RunUntil(() => started == 1));
        Assert.Equal(0, applied);
        Assert.True(scope.Handler.iapConfigCheck);
    }

    [Fact]
    public async Task StoreConfiguration_Offline_SendsNothing_AndShowsNoAlert()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new HandlerScope(backend.Address, online: false);
        // The scope has already tried the fetch while offline, so the check is marked with no call
        // from here. Unlike the operations a player starts, this one stays silent.
        Assert.True(scope.Handler.iapConfigCheck);
        Assert.False(scope.Handler.RetrievingIAPConfig);
        Assert.Equal(0, scope.NoInternetAlerts);
        Assert.Empty(backend.Received);
    }

    [Fact]
    public async Task ReferralLink_IsKeptInThePlayerRecord_AndUsedByTheReferralCalls()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/referral/?shorten", """{"user_id":"ref-9","shorten_url_1":"l1","shorten_url_2":"l2","shorten_url_3":"l3","shorten_url_4":"l4"}""");
        using var scope = new HandlerScope(backend.Address);
        scope.Handler.ServerGetReferralLink();
        // The id must be in the player record before the update is sent, because the body below
        // takes its user_id "ref-9" from there.
        Assert.True(scope.RunUntil(() => scope.Main.userData.referralData.userId == "ref-9"));
        Assert.Equal(["l1", "l2", "l3", "l4"], scope.Main.userData.referralData.links);

        scope.Handler.ServerUpdateReferral();
        Assert.True(scope.RunUntil(() => backend.Bodies("/referral/?save").Count == 1));
        Assert.Equal("""{"user_id":"ref-9","shorten_id":"1223372036854775807","url_type":"1"}""", backend.Bodies("/referral/?save")[0]);
    }

    [Fact]
    public async Task ConsentUpdates_SendTheConsentRecordsFlags_AndThePlayersIds()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new HandlerScope(backend.Address);
        QuarnFramework.AppManager.Instance.gdprManager = new QuarnFramework.Engagement.GDPRManager();
        // Only this flag is switched off, so the true for facebook_enabled below comes from the
        // new record itself and shows that the two flags are not confused.
        QuarnFramework.AppManager.Instance.gdprManager.data.analyticsEnabled = false;
        scope.Handler.AnalyticsUserId = () => "swrve-1";
        scope.Handler.SocialUserId = () => "fb-1";

        scope.Handler.ServerUpdateGDPRAnalytics();
        scope.Handler.ServerUpdateGDPRFacebook();

        Assert.True(scope.RunUntil(() => backend.Bodies("/gdpr/?analytics").Count == 1 && backend.Bodies("/gdpr/?facebook").Count == 1));
        // The missing helpshift_id goes out as the text "null" in quotes, not as a JSON null.
        Assert.Equal("""{"analytics_enabled":false,"swrve_id":"swrve-1","helpshift_id":"null"}""", backend.Bodies("/gdpr/?analytics")[0]);
        Assert.Equal("""{"facebook_enabled":true,"fb_id":"fb-1"}""", backend.Bodies("/gdpr/?facebook")[0]);
    }

    [Fact]
    public async Task Tick_HandsCloudResultsOverOncePerSecond_AndDropsTheSurplus()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new HandlerScope(backend.Address);
        scope.Handler.DownloadCloudSave();
        Assert.True(scope.RunUntil(() => true));
        scope.Scope.Host.StepFrame(0.1f);

        // The first 0.6 stays short of a second, so the cloud result is still waiting. The second
        // brings the sum past 1 (0.6 + 0.6 = 1.2): the result is handed over and DtBuff returns to
        // 0, so the surplus of 0.2 does not shorten the next wait.
        scope.Handler.Update(0.6f);
        Assert.Equal(1, scope.Scope.Online.PendingCloudRequests);
        scope.Handler.Update(0.6f);
        Assert.Equal(0, scope.Scope.Online.PendingCloudRequests);
        Assert.Equal(0, scope.Handler.DtBuff);
    }
}
