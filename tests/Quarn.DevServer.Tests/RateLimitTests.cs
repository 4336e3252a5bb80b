/*
 * Uses up one limit at a time and checks that the next request gets 429 while requests of another
 * kind still pass. Every test starts a server of its own with limits low enough to reach in a few
 * calls. That server runs on the system clock, so a test's requests must follow each other within
 * the minute being counted.
 */
using System.Net;
using QuarnFramework.Online;
using QuarnDevServer.Tests.Dashboard;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>The sign-in, the admin paths and the claims are rate limited: past the limit 429 with Retry-After, the rest untouched.</summary>
public sealed class RateLimitTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private TestServer server = null!;

    public async ValueTask InitializeAsync()
    {
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        // The loops below are matched to these numbers: 3 wrong sign-ins, 5 wrong keys, and 3
        // saves plus 1 promo code. Changing a limit means changing its test.
        options.RateLimits = new Limits.RateLimitOptions { SignInPerMinute = 3, AdminPerMinute = 5, ClaimsPerMinute = 4 };
        server = await TestServer.StartAsync(options);
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first because its data lies in the folder.
        await server.DisposeAsync();
        folder.Dispose();
    }

    private static async Task AssertTooMany(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        var retryAfter = Assert.Single(response.Headers.GetValues("Retry-After"));
        // The limits are per minute, so the wait must be 1 to 60 whole seconds; a Retry-After
        // given as a date would fail to parse.
        Assert.InRange(int.Parse(retryAfter, System.Globalization.CultureInfo.InvariantCulture), 1, 60);
        Assert.Contains("too many requests", await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task WrongAdminKeys_AreCutOffAtTheLimit_AndSoIsTheRightOneFromThatAddress()
    {
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var wrong = await server.Send("/admin/faults/reset", "{}", "guess-" + i);
            answers.Add(wrong.StatusCode);
        }
        // Without a key argument Send uses the right admin key. It still gets 429, so the limit is
        // applied before the key is checked, and wrong guesses count towards it.
        using var sixth = await server.Send("/admin/faults/reset", "{}");
        using var game = await server.Send("/cloudsave/?gettime", "{}");

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.Unauthorized, a));
        await AssertTooMany(sixth);
        Assert.Equal(HttpStatusCode.OK, game.StatusCode);
    }

    [Fact]
    public async Task SignIns_AreCutOffAtTheLimit_WhilePagesStillShow()
    {
        using var client = new DashboardClient(server.BaseAddress);
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            statuses.Add((await client.SignInAsync("wrong-" + i)).Status);

        // The right key on the fourth try must be refused too, or guessing could go on past the
        // limit. Fetching the login page does not count as a sign-in.
        var (_, _, fourth) = await client.SignInAsync(server.AdminKey);
        var (page, _, _) = await client.GetAsync("/dashboard/login");

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.Unauthorized, s));
        await AssertTooMany(fourth);
        Assert.Equal(HttpStatusCode.OK, page);
    }

    [Fact]
    public async Task APlayersClaims_AreCutOffAtTheLimit_WhileListingAndOtherPlayersGoOn()
    {
        var device = Ids.New("device");
        // Listing supplies real info_ids; the test needs at least four items, three to claim and
        // one for the refused request.
        var items = (await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 })).inbox!;
        for (var i = 0; i < 3; i++)
            await server.Call<UpdateInboxResponse>("/inbox/?save", new UpdateInboxRequest { device_id = device, info_id = items[i].info_id, action = 2 });
        var user = (await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = device })).user_id;
        // The fourth claim, which reaches the limit. It names the user id where the saves named
        // the device, so both must count for the same player.
        await server.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = user, promocode = "WELCOME" });

        // A third path, but the same count: 3 saves and 1 promo code make 4, and this is the
        // fifth.
        using var fifth = await server.Send("/inbox/?multisave", Wire.WireJson.Write(new UpdateMultiInboxRequest { device_id = device, info_id = [items[3].info_id], action = [0] }));
        var listed = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 });
        var otherPlayer = await server.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = await server.NewPlayerAsync(), promocode = "WELCOME" });

        await AssertTooMany(fifth);
        Assert.Equal((int)ClaimPromoCodeResponseCode.Success, otherPlayer.error);
        // The refused item must still be unclaimed, which shows that the request was stopped
        // before it changed anything.
        Assert.False(listed.inbox!.Single(i => i.info_id == items[3].info_id).is_claimed, "a refused claim changes nothing");
    }
}
