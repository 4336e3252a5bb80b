/*
 * Runs two or more server instances on one database and checks which state they share and which
 * they don't. AtOnce is the core of the race tests: it starts a second instance, holds 24 calls at
 * a gate and releases them together, and the test then counts the outcomes. Other tests start a
 * second instance themselves and act on one while watching the other. Faults are the exception to
 * sharing, as they belong to the instance they were set on.
 */
using System.Net;
using QuarnDevServer.Faults;
using QuarnDevServer.HouseAds;
using QuarnDevServer.Inbox;
using QuarnDevServer.LiveOps;
using QuarnDevServer.Push;
using QuarnDevServer.Social;
using QuarnDevServer.Tests.Dashboard;
using QuarnDevServer.Tests.Support;
using QuarnFramework.Online;
using QuarnWire.Faults;
using QuarnWire.HouseAds;
using QuarnWire.Promo;
using QuarnWire.Push;
using QuarnWire.Social;

namespace QuarnDevServer.Tests;

/// <summary>
/// Two instances on one database, as behind a load balancer: clients at the same time, split between them, and
/// every rule that a thing happens once (or at most so often) still holds, because the database enforces it.
/// </summary>
public abstract class MultiInstanceTests(ServerFixture server)
{
    /// <summary>
    /// Even, so both instances get 12 calls each.
    /// </summary>
    private const int Clients = 24;

    /// <summary>Runs <see cref="Clients"/> calls at once, even ones on the fixture's instance, odd ones on the other.</summary>
    private async Task<T[]> AtOnce<T>(Func<TestServer, int, Task<T>> call)
    {
        await using var other = await server.StartAnotherAsync();
        TestServer[] both = [server.First, other];
        // The gate starts closed. ToArray starts all the tasks, each of which stops at WaitAsync,
        // and Release then lets the 24 go together; without it the first calls could finish before
        // the last began.
        using var start = new SemaphoreSlim(0);
        var calls = Enumerable.Range(0, Clients).Select(async i =>
        {
            await start.WaitAsync(TestContext.Current.CancellationToken);
            return await call(both[i % 2], i);
        }).ToArray();
        start.Release(Clients);
        // Results come back in the order of i, not of completion, and a failed call fails the
        // test. Awaiting here also keeps the second instance alive until the calls are done.
        return await Task.WhenAll(calls);
    }

    [Fact]
    public async Task BothInstances_KeepTheirRowsInTheFixturesProvider()
    {
        await using var other = await server.StartAnotherAsync();

        Assert.Equal([server.Provider, server.Provider], new[] { server.First.Server.DatabaseProvider, other.Server.DatabaseProvider });
    }

    [Fact]
    public async Task APromoCode_IsClaimedAtMostItsLimit_AndOncePerPlayer()
    {
        var limited = Ids.New("limited").ToUpperInvariant();
        var open = Ids.New("open").ToUpperInvariant();
        await server.Call<PromoCodeSetting>("/admin/promocodes", new PromoCodeSetting { code = limited, reward = "1,GEM", max_claims = 5 });
        await server.Call<PromoCodeSetting>("/admin/promocodes", new PromoCodeSetting { code = open, reward = "1,GEM" });
        var player = await server.NewPlayerAsync();

        // Each call claims as a new player, so only the limit of 5 can refuse it.
        var byMany = await AtOnce(async (s, _) => await s.Call<ClaimPromoCodeResponse>("/inbox/?promocode",
            new ClaimPromoCodeRequest { user_id = await s.NewPlayerAsync(), promocode = limited }));
        // One player claims a code that was given no limit, so only the rule of one claim per
        // player can refuse a call.
        var byOne = await AtOnce((s, _) => s.Call<ClaimPromoCodeResponse>("/inbox/?promocode",
            new ClaimPromoCodeRequest { user_id = player, promocode = open }));

        // Of 24 calls 5 succeed and 19 hit the limit; for the single player it is 1 and 23.
        // Counting the refusals too makes sure that no call ended with some other code.
        Assert.Equal(5, byMany.Count(a => a.error == (int)ClaimPromoCodeResponseCode.Success));
        Assert.Equal(Clients - 5, byMany.Count(a => a.error == (int)ClaimPromoCodeResponseCode.ReachedLimit));
        Assert.Equal(1, byOne.Count(a => a.error == (int)ClaimPromoCodeResponseCode.Success));
        Assert.Equal(Clients - 1, byOne.Count(a => a.error == (int)ClaimPromoCodeResponseCode.AlreadyClaimed));
    }

    [Fact]
    public async Task AnInboxItem_IsClaimedOnce()
    {
        var device = Ids.New("device");
        var item = await server.Call<InboxItem>("/admin/inbox", new InboxItem { device_id = device, title = "Gift", reward_1 = "5,GEM" });

        var answers = await AtOnce((s, _) => s.Call<UpdateInboxResponse>("/inbox/?save",
            new UpdateInboxRequest { device_id = device, info_id = item.info_id, action = (int)InboxAction.Claim }));

        // Summing the affected rows counts the claims that took effect. The losers report 0 rows
        // and no error, so a repeated claim is harmless to the client.
        Assert.Equal(1, answers.Sum(a => a.affected_row));
        Assert.All(answers, a => Assert.Equal(0, a.error));
    }

    [Fact]
    public async Task AReferral_IsSavedAndCountedOnce()
    {
        var referrer = await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = Ids.New("device") });
        var player = await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = Ids.New("device") });
        // The numeric id is sent as text; the invariant culture keeps it the same on every
        // machine.
        var link = referrer.shorten_id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var answers = await AtOnce((s, _) => s.Call<UpdateReferralResponse>("/referral/?save",
            new UpdateReferralRequest { user_id = player.user_id, shorten_id = link, url_type = "1" }));
        var count = await server.Call<GetReferralCountResponse>("/referral/?count", new GetReferralCountRequest { user_id = referrer.user_id });

        Assert.Equal(1, answers.Count(a => a.error == 0 && a.affected_row == 1));
        // Calls that changed nothing must still name the referrer, so a client that repeats its
        // request learns the same thing.
        Assert.All(answers, a => Assert.Equal(referrer.user_id, a.referrer));
        // The referrer's own counter is read separately, because it could be raised twice even if
        // just one call reported a saved row.
        Assert.Equal(1, count.count_install);
    }

    [Fact]
    public async Task TheDailyReward_IsGivenOnce()
    {
        var device = Ids.New("device");
        var today = (await server.Call<GetDailyEventResponse>("/liveops/?list", new GetDailyEventRequest { device_id = device })).data!;

        // Values run from val to val + 23, so any of the calls would earn the reward by itself and
        // the target decides nothing.
        var answers = await AtOnce((s, i) => s.Call<UpdateDailyEventResponse>("/liveops/?reward",
            new UpdateDailyEventRequest { device_id = device, event_id = today.eventId, event_value = (long)today.val + i }));
        var inbox = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 });

        Assert.Equal(1, answers.Count(a => a.error == DailyEventStatus.Rewarded));
        Assert.Equal(Clients - 1, answers.Count(a => a.error == DailyEventStatus.AlreadyRewarded));
        // Looks for the gift itself: a status of Rewarded given once would not rule out a second
        // message.
        Assert.Single(inbox.inbox!, i => i.title == today.typedName);
    }

    [Fact]
    public async Task PushMessages_AreDeliveredOnce_WhicheverInstanceTheDevicesStreamsAreOn()
    {
        var device = Ids.New("device");
        await server.Call<PushRegistration>("/push/register", new PushRegistration { device_id = device, token = "t" });
        await using var other = await server.StartAnotherAsync();
        // a stream held by this instance hears a message queued through the other
        var stream = server.Call<PushMessageList>("/push/stream", new PushPollRequest { device_id = device, wait_seconds = 20 });
        await other.Call<PushSendResult>("/admin/push", new PushSend { device_id = device, message = new PushMessage { giftID = "first" } });
        // Awaiting the stream also takes "first" out of the queue, so it cannot turn up among the
        // 40 gifts polled below.
        Assert.Equal("first", Assert.Single((await stream).messages!).giftID);

        var sent = Enumerable.Range(0, 40).Select(i => $"gift-{i}").ToArray();
        foreach (var gift in sent)
            await server.Call<PushSendResult>("/admin/push", new PushSend { device_id = device, message = new PushMessage { giftID = gift } });
        // Polls without a device token race for the same queue, and how many messages each gets is
        // left open.
        var taken = await AtOnce((s, _) => s.Call<PushMessageList>("/push/poll", new PushPollRequest { device_id = device }));

        // Joining and sorting the shares checks both directions: a lost gift makes the list
        // shorter than 40, one delivered twice makes it longer.
        Assert.Equal(sent.Order(), taken.SelectMany(t => t.messages!).Select(m => m.giftID).Order());
    }

    [Fact]
    public async Task AFirstSocialLogin_MakesOneUserForTheDevice()
    {
        var device = Ids.New("device");

        var answers = await AtOnce((s, _) => s.Call<SocialProfile>("/social/login", new SocialLoginRequest { device_id = device }));
        var friends = await server.Call<SocialFriendList>("/social/friends", new SocialUserRequest { user_id = answers[0].user_id });

        Assert.Single(answers.Select(a => a.user_id).Distinct());
        // Sample friends added by more than one of the racing logins would push the count above
        // the constant.
        Assert.Equal(SocialSeed.FriendsOfNewPlayers, friends.friends!.Length);
    }

    [Fact]
    public async Task TheAdNetworksBehaviour_SetThroughOneInstance_HoldsOnTheOther()
    {
        await using var other = await server.StartAnotherAsync();
        var creatives = new CreativeRequest { format = "rewarded" };

        // Set through one instance and read through the other, then the reverse for the reset. The
        // reset runs before the assertions, so a failed check does not leave the shared database
        // without ads.
        await server.Call<HouseAdBehaviour>("/admin/ads", new HouseAdBehaviour { fill_rate = 0 });
        var unfilled = (await other.Call<CreativeList>("/ads/creatives", creatives)).creatives!;
        await other.Call<HouseAdBehaviour>("/admin/ads/reset", new Wire.NoFields());
        var filled = (await server.Call<CreativeList>("/ads/creatives", creatives)).creatives!;

        Assert.Empty(unfilled);
        Assert.NotEmpty(filled);
    }

    [Fact]
    public async Task AFault_ActsOnlyOnTheInstanceItIsSetOn_AndItsAnswerSaysSo()
    {
        await using var other = await server.StartAnotherAsync();
        const string path = "/cloudsave/?gettime";

        var list = await server.Call<FaultList>("/admin/faults", new FaultSetting { path = path, status = 503, times = 1 });
        // The other instance is asked first: had the fault reached it, the 503 would appear there.
        using var onOther = await other.Send(path, "{}");
        using var onThis = await server.Send(path, "{}");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable), (onOther.StatusCode, onThis.StatusCode));
        Assert.Contains("this instance", list.scope);
        // The answer names the address of the instance it was set on, which tells an operator
        // behind a proxy where the fault acts.
        Assert.Equal(server.BaseAddress, list.instance);
    }

    [Fact]
    public async Task ADashboardSignIn_OnOneInstance_HoldsOnTheOther_AndSoDoesAFormItServed()
    {
        await using var other = await server.StartAnotherAsync();
        // one browser, its requests spread by the proxy: the cookies go to both
        using var onThis = new DashboardClient(server.BaseAddress);
        // Passing the first client's cookies makes both clients one browser session.
        using var onOther = new DashboardClient(other.BaseAddress, onThis.Cookies);
        // Cut to 16 characters; the range would throw if the generated id were shorter.
        var code = Ids.New("code").ToUpperInvariant()[..16];

        var (signIn, _, _) = await onThis.SignInAsync(server.First);
        var (home, _, _) = await onOther.GetAsync("/dashboard");
        var (_, form, _) = await onThis.GetAsync("/dashboard/promo");
        // The token comes from a form served by one instance and is posted to the other, so both
        // must accept each other's tokens.
        var (_, saved, _) = await onOther.PostAsync("/dashboard/promo", [new("Code", code), new("Reward", "5,GEM")], DashboardClient.TokenIn(form));
        var (_, listed, _) = await onThis.GetAsync("/dashboard/promo");

        Assert.Equal((HttpStatusCode.Redirect, HttpStatusCode.OK), (signIn, home));
        // The page is passed as the failure message, so a failed save shows what the dashboard
        // answered.
        Assert.True(DashboardClient.TextOf(saved, "notice")?.Contains($"Promo code {code} saved", StringComparison.Ordinal), saved);
        Assert.Contains(code, listed, StringComparison.Ordinal);
    }

    [Fact]
    public async Task NewDevicesListingAtOnce_EachFindTheirSampleMessagesOnce()
    {
        var devices = Enumerable.Range(0, 6).Select(_ => Ids.New("device")).ToArray();

        // With 24 calls over 6 devices, each device lists four times at once: device 0 through
        // calls 0, 6, 12 and 18. None has listed before, so these calls race to create its sample
        // messages.
        var answers = await AtOnce((s, i) => s.Call<GetInboxResponse>("/inbox/?list",
            new GetInboxRequest { device_id = devices[i % devices.Length], limit = 100 }));
        var afterwards = await Task.WhenAll(devices.Select(d => server.Call<GetInboxResponse>("/inbox/?list",
            new GetInboxRequest { device_id = d, limit = 100 })));

        var samples = afterwards[0].inbox!.Count;
        // The number of samples is taken from the first device. The range rules out 0, with which
        // the checks below would prove nothing, and 100 is the list limit.
        Assert.InRange(samples, 1, 100);
        Assert.All(answers, a => Assert.Equal(samples, a.inbox!.Count));
        // Distinct titles expose double seeding: 3 samples stored twice would give 6 rows but 3
        // titles.
        Assert.All(afterwards, a => Assert.Equal(samples, a.inbox!.Select(i => i.title).Distinct().Count()));
        // Zip pairs each list with its device, as WhenAll keeps the order of devices.
        Assert.All(afterwards.Zip(devices), p => Assert.All(p.First.inbox!, i => Assert.Equal(p.Second, i.device_id)));
    }

    public sealed class OnSqlite(ServerFixture server) : MultiInstanceTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : MultiInstanceTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
