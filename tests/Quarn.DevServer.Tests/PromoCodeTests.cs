/*
 * Claims promo codes over HTTP and checks the error code, the affected row and the gift that
 * follows, on SQLite and on PostgreSQL. Some codes, such as WELCOME and GOLDRUSH, are already
 * known to the server, while the limit and validity tests create theirs through /admin/promocodes.
 * Claims stay in the server that a class's tests share, so tests claim as new players and create
 * codes under new names.
 */
using QuarnDevServer.Tests.Support;
using QuarnFramework.Online;
using QuarnWire.Promo;

namespace QuarnDevServer.Tests;

public abstract class PromoCodeTests(ServerFixture server)
{
    /// <summary>
    /// A refused claim is still an ordinary reply with its reason in error, so the same call serves
    /// successes and refusals.
    /// </summary>
    private Task<ClaimPromoCodeResponse> Claim(string user, string code) =>
        server.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = user, promocode = code, os = "Android" });

    /// <summary>
    /// The padded lower-case " welcome " must succeed like WELCOME, so spaces and case do not
    /// count. SPRING2020 is told apart from a code the server does not know, and an empty code has
    /// an answer of its own.
    /// </summary>
    [Theory]
    [InlineData("WELCOME", ClaimPromoCodeResponseCode.Success)]
    [InlineData(" welcome ", ClaimPromoCodeResponseCode.Success)]
    [InlineData("SPRING2020", ClaimPromoCodeResponseCode.ReachedLimit)]
    [InlineData("NOSUCHCODE", ClaimPromoCodeResponseCode.InvalidPromoCode)]
    [InlineData("", ClaimPromoCodeResponseCode.PromoCodeEmpty)]
    public async Task AFirstClaim_IsAnsweredWithTheCodesCode(string code, ClaimPromoCodeResponseCode expected)
    {
        var answer = await Claim(await server.NewPlayerAsync(), code);

        Assert.Equal((int)expected, answer.error);
        Assert.Equal(expected == ClaimPromoCodeResponseCode.Success ? 1 : 0, answer.affected_row);
    }

    [Fact]
    public async Task AClaimWithoutUser_IsUserIdEmpty()
    {
        Assert.Equal((int)ClaimPromoCodeResponseCode.UserIdEmpty, (await Claim("", "WELCOME")).error);
    }

    [Fact]
    public async Task ACode_IsClaimedOncePerPlayer()
    {
        var player = await server.NewPlayerAsync();
        var first = await Claim(player, "GOLDRUSH");
        // Lower case still means the same code, so the second claim gets 3. The other player gets
        // 0, since a claim uses up the code only for the one who made it.
        var second = await Claim(player, "goldrush");
        var someoneElse = await Claim(await server.NewPlayerAsync(), "GOLDRUSH");

        Assert.Equal([0, 3, 0], [first.error, second.error, someoneElse.error]);
    }

    [Fact]
    public async Task ACodeWithAClaimLimit_ReachesIt()
    {
        var code = Ids.New("limited").ToUpperInvariant();
        await server.Call<PromoCodeSetting>("/admin/promocodes", new PromoCodeSetting { code = code, reward = "1,GEM", max_claims = 2 });

        // The claims are awaited one by one in the order written, so the third is the one past
        // max_claims = 2. Three different players keep the once-per-player rule out of the result.
        var answers = new[] { await Claim(await server.NewPlayerAsync(), code), await Claim(await server.NewPlayerAsync(), code), await Claim(await server.NewPlayerAsync(), code) };

        Assert.Equal([0, 0, (int)ClaimPromoCodeResponseCode.ReachedLimit], answers.Select(a => a.error));
    }

    /// <summary>
    /// An empty bound leaves that side open: from 2000 with no end is valid now, while no start
    /// with an end in 2000 is over. Too early and too late both answer ReachedLimit. The years lie
    /// far enough apart for the cases to hold whenever the tests run.
    /// </summary>
    [Theory]
    [InlineData("2000-01-01 00:00:00", "2999-01-01 00:00:00", ClaimPromoCodeResponseCode.Success)]
    [InlineData("2000-01-01 00:00:00", "", ClaimPromoCodeResponseCode.Success)]
    [InlineData("", "2999-01-01 00:00:00", ClaimPromoCodeResponseCode.Success)]
    [InlineData("2999-01-01 00:00:00", "", ClaimPromoCodeResponseCode.ReachedLimit)]
    [InlineData("2999-01-01 00:00:00", "2999-12-31 00:00:00", ClaimPromoCodeResponseCode.ReachedLimit)]
    [InlineData("", "2000-01-01 00:00:00", ClaimPromoCodeResponseCode.ReachedLimit)]
    public async Task ACode_IsClaimedOnlyWithinItsValidity(string from, string to, ClaimPromoCodeResponseCode expected)
    {
        var code = Ids.New("window").ToUpperInvariant();
        await server.Call<QuarnWire.Promo.PromoCodeSetting>("/admin/promocodes", new QuarnWire.Promo.PromoCodeSetting { code = code, reward = "1,GEM", valid_from = from, valid_to = to });

        var answer = await Claim(await server.NewPlayerAsync(), code);

        Assert.Equal((int)expected, answer.error);
        Assert.Equal(expected == ClaimPromoCodeResponseCode.Success ? 1 : 0, answer.affected_row);
    }

    [Fact]
    public async Task TheReward_ArrivesAsAGiftInThePlayersInbox()
    {
        var device = Ids.New("device");
        // A claim names the user id but the inbox is listed by device, so this call supplies the
        // user id that belongs to the device.
        var player = await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = device });

        await Claim(player.user_id, "GOLDRUSH");
        var inbox = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 });

        // Picks the gift by its title, since the inbox may hold other items; Single fails if the
        // gift is missing or was delivered twice.
        var gift = Assert.Single(inbox.inbox!, i => i.title == "Promo code GOLDRUSH");
        Assert.Equal(("5000,MONEY", "2,TIMEWARP"), (gift.reward_1, gift.reward_2));
    }

    public sealed class OnSqlite(ServerFixture server) : PromoCodeTests(server), IClassFixture<ServerFixture>;

    /// <summary>
    /// Runs the inherited tests again on PostgreSQL, with Ready() called for each test as its
    /// instance is built.
    /// </summary>
    public sealed class OnPostgres(PostgresServerFixture server) : PromoCodeTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
