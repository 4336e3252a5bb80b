/*
 * Calls the online services directly and records what each callback hears as a tuple of the
 * success flag and the values. The tuples start as null, so a non-null one means that the callback
 * has run, and RunUntil waits for exactly that. Exact answers come from a ScriptedBackend, while
 * faults and the reading services are tried on the development backend. On a failure the callback
 * still runs, with false and fixed defaults, so a caller is not left waiting.
 */
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>What the callers hear: the values of an answer, and the defaults on every kind of failure.</summary>
[Collection(typeof(ClassWideState))]
public sealed class OnlineAnswerTests
{
    [Fact]
    public async Task DailyEvent_WithAnError_IsAFailure_ButAPromoCodeError_IsASuccess()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        // Both answers carry error 3, and the two services treat it differently. For the daily
        // event it makes the whole answer a failure, and the complete data beside it is not handed
        // on. For the promo code the call counts as a success and the 3 is the result, here
        // AlreadyClaimed.
        backend.Script("/liveops/?list", """{"data":{"eventId":4,"typedName":"Upgrade"},"error":3}""");
        backend.Script("/inbox/?promocode", """{"affected_row":0,"error":3,"message":"already claimed"}""");
        using var scope = new OnlineScope(backend.Address);
        (bool, DailyEventItem?)? daily = null;
        (bool, int)? promo = null;

        scope.Online.ServerGetDailyEvent("1.0", "sw", "EN", (s, d) => daily = (s, d));
        scope.Online.ServerClaimPromoCode("u1", "USED", (s, e) => promo = (s, e));

        Assert.True(scope.RunUntil(() => daily != null && promo != null));
        Assert.Equal((false, null), daily);
        Assert.Equal((true, (int)ClaimPromoCodeResponseCode.AlreadyClaimed), promo);
    }

    [Fact]
    public async Task TwoCallsOfOneService_BothAnswersReachTheSecondCallback()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1}]}""");
        using var scope = new OnlineScope(backend.Address);
        int first = 0, second = 0;

        // Both calls are made before the host runs. The second callback takes the place of the
        // first for this service, so it hears both answers and the first hears none. A caller that
        // needs its own answer must not overlap two calls of one service.
        scope.Online.ServerGetInbox(10, "EN", (_, _) => first++);
        scope.Online.ServerGetInbox(10, "EN", (_, _) => second++);

        Assert.True(scope.RunUntil(() => second == 2));
        Assert.Equal(0, first);
    }

    /// <summary>
    /// The cases go wrong at different depths: an array where an object belongs, a number where the
    /// list belongs, an id that is no number, and text that is no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("""{"inbox":5}""")]
    [InlineData("""{"inbox":[{"info_id":"not a number"}]}""")]
    [InlineData("<html>oops</html>")]
    public async Task AnswerOfTheWrongShape_IsAFailureWithDefaults_AndTheQueueGoesOn(string answer)
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/inbox/?list", answer);
        // The value handed on is the timestamp; the "x" in the time member must not spoil the
        // answer.
        backend.Script("/cloudsave/?gettime", """{"time":"x","timestamp":1700000000}""");
        using var scope = new OnlineScope(backend.Address);
        (bool, List<InboxItem>?)? inbox = null;
        (bool, long)? time = null;

        scope.Online.ServerGetInbox(10, "EN", (s, i) => inbox = (s, i));
        Assert.True(scope.RunUntil(() => inbox != null));
        // Sent only after the inbox failure was heard, so its success shows that an unreadable
        // answer does not block later requests.
        scope.Online.ServerGetTime((s, t) => time = (s, t));
        Assert.True(scope.RunUntil(() => time != null));

        Assert.Equal((false, null), inbox);
        Assert.Equal((true, 1700000000L), time);
    }

    [Fact]
    public async Task StoreConfiguration_IsHandedOnAsItCame()
    {
        const string products = """[{"productId":"gems_100","price":0.99}]""";
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/liveops/?iap", products);
        using var scope = new OnlineScope(backend.Address);
        (bool, string)? heard = null;
        scope.Online.ServerGetIAPConfig("1.0", "sw", (s, t) => heard = (s, t));
        Assert.True(scope.RunUntil(() => heard != null));
        // The callback gets the text character for character, so reading the products is left to
        // the caller.
        Assert.Equal((true, products), heard);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case there would
    /// set no fault at all.
    /// </summary>
    public static TheoryData<string> Faults => ["status 500", "garbage", "dropped", "time-out"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void BackendFault_ReachesEveryCaller_AsAFailureWithTheDefaults(string fault)
    {
        // The timeout has to stay shorter than the 8000 ms delay of the "time-out" case, or the
        // answer would arrive in time and count as a success.
        using var scope = new OnlineScope(timeout: 2);
        // One path for each of the five calls below; a call added there needs its path here to
        // fail as well.
        foreach (var path in new[] { "/cloudsave/?gettime", "/referral/?shorten", "/leaderboard/?list", "/liveops/?reward", "/logreport/?submit" })
        {
            switch (fault)
            {
                case "status 500": scope.Fault(path, status: 500); break;
                case "garbage": scope.Fault(path, garbage: true); break;
                case "dropped": scope.Fault(path, drop: true); break;
                case "time-out": scope.Fault(path, delayMs: 8000); break;
            }
        }
        var online = scope.Online;
        (bool, long)? time = null;
        (bool, string, string[]?)? referral = null;
        (bool, List<LeaderboardItem>?, List<LeaderboardItem>?, List<LeaderboardItem>?)? board = null;
        (bool, int, int)? daily = null;
        (bool, string)? report = null;

        online.ServerGetTime((s, t) => time = (s, t));
        online.ServerGetReferralLink("", (s, u, l) => referral = (s, u, l));
        online.ServerGetLeaderboard("fb", "ID", 10, (s, g, r, f) => board = (s, g, r, f));
        online.ServerUpdateDailyEvent(3, 10, "sw", (s, e, c) => daily = (s, e, c));
        online.ServerLogError("fb", "1.0", "E", "trace", (s, m) => report = (s, m));

        Assert.True(scope.RunUntil(() => time != null && referral != null && board != null && daily != null && report != null));
        // The defaults are part of the contract: lists and links are null and not empty, texts are
        // empty and not null. The daily event update hears -1 for its first value, which sets a
        // failure apart from an answer of 0.
        Assert.Equal((false, 0L), time);
        Assert.Equal((false, "", null), referral);
        Assert.Equal((false, null, null, null), board);
        Assert.Equal((false, -1, 0), daily);
        Assert.Equal((false, ""), report);
    }

    [Fact]
    public void DevelopmentBackend_AnswersEveryReadingService()
    {
        using var scope = new OnlineScope();
        var online = scope.Online;
        (bool, long)? time = null;
        (bool, string, string[]?)? referral = null;
        (bool, List<LeaderboardItem>?)? board = null;
        (bool, List<InboxItem>?)? inbox = null;

        online.ServerGetTime((s, t) => time = (s, t));
        online.ServerGetReferralLink("", (s, u, l) => referral = (s, u, l));
        online.ServerGetLeaderboard("", "ID", 10, (s, g, _, _) => board = (s, g));
        online.ServerGetInbox(100, "EN", (s, i) => inbox = (s, i));

        Assert.True(scope.RunUntil(() => time != null && referral != null && board != null && inbox != null));
        // The clock moves on, so the time is checked only against a lower bound, which the failure
        // default of 0 would not pass.
        Assert.True(time!.Value.Item1 && time.Value.Item2 > 1_600_000_000);
        Assert.True(referral!.Value.Item1);
        Assert.NotEmpty(referral.Value.Item2);
        Assert.Equal(4, referral.Value.Item3!.Length);
        Assert.All(referral.Value.Item3, link => Assert.StartsWith("http", link, StringComparison.Ordinal));
        Assert.True(board!.Value.Item1);
        Assert.NotNull(board.Value.Item2);
        Assert.True(inbox!.Value.Item1);
        // The test adds no item itself: the development backend has to bring some of its own.
        Assert.NotEmpty(inbox.Value.Item2!);
    }
}
