using System.Net;
using QuarnFramework.Online;
using QuarnDevServer.Referral;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public abstract class ReferralTests(ServerFixture server)
{
    private Task<GetReferralLinkResponse> Link(string device, string world = "") =>
        server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = device, world = world });

    private Task<UpdateReferralResponse> Refer(string userId, string shortenId, string type = "1") =>
        server.Call<UpdateReferralResponse>("/referral/?save", new UpdateReferralRequest { user_id = userId, shorten_id = shortenId, url_type = type });

    private async Task<int> Count(string userId, int overrideCount = 0) =>
        (await server.Call<GetReferralCountResponse>("/referral/?count", new GetReferralCountRequest { user_id = userId, count_install = overrideCount })).count_install;

    [Fact]
    public async Task ADeviceAndWorld_KeepOneUserIdAndFourOpenableLinks()
    {
        var device = Ids.New("device");
        var first = await Link(device);
        var second = await Link(device);
        var otherWorld = await Link(device, "world-2");

        Assert.NotEmpty(first.user_id);
        Assert.Equal(first.user_id, second.user_id);
        Assert.Equal(first.shorten_id, second.shorten_id);
        Assert.NotEqual(first.user_id, otherWorld.user_id);
        string[] links = [first.shorten_url_1, first.shorten_url_2, first.shorten_url_3, first.shorten_url_4];
        Assert.Equal(4, links.Distinct().Count());
        using var http = new HttpClient();
        foreach (var link in links)
        {
            using var page = await http.GetAsync(link, TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        }
    }

    [Fact]
    public async Task AReferral_CountsOnceForTheReferrer_AndResetClearsIt()
    {
        var referrer = await Link(Ids.New("device"));
        var newcomer = await Link(Ids.New("device"));

        var saved = await Refer(newcomer.user_id, $"{referrer.shorten_id}", "3");
        var again = await Refer(newcomer.user_id, $"{referrer.shorten_id}", "3");

        Assert.Equal((0, 1, referrer.user_id, "3"), (saved.error, saved.affected_row, saved.referrer, saved.url_type));
        Assert.Equal((ReferralErrors.AlreadyReferred, 0), (again.error, again.affected_row));
        Assert.Equal(1, await Count(referrer.user_id));

        var reset = await server.Call<ResetReferralCountResponse>("/referral/?reset", new ResetReferralCountRequest { user_id = referrer.user_id });
        Assert.Equal(1, reset.affected_row);
        Assert.Equal(0, await Count(referrer.user_id));
    }

    [Fact]
    public async Task APositiveCount_ReplacesTheServers()
    {
        var player = await Link(Ids.New("device"));
        Assert.Equal(7, await Count(player.user_id, overrideCount: 7));
        Assert.Equal(7, await Count(player.user_id));
    }

    [Theory]
    [InlineData("self", ReferralErrors.SelfReferral)]
    [InlineData("999999999", ReferralErrors.UnknownLink)]
    [InlineData("1223372036854775807", ReferralErrors.UnknownLink)]
    [InlineData("not a number", ReferralErrors.UnknownLink)]
    public async Task ABadReferral_IsRefusedWithItsCode(string link, int expected)
    {
        var player = await Link(Ids.New("device"));
        var answer = await Refer(player.user_id, link == "self" ? $"{player.shorten_id}" : link);

        Assert.Equal((expected, 0), (answer.error, answer.affected_row));
        Assert.Equal(0, await Count(player.user_id));
    }

    [Fact]
    public async Task AUserIdNoDeviceWasGiven_IsNoSessionsPlayer()
    {
        var stranger = Ids.New("user");
        var session = await server.DeviceSessionAsync(Ids.New("device"));
        var answers = new List<HttpStatusCode>();
        foreach (var (path, body) in new[]
                 {
                     ("/referral/?save", $"{{\"user_id\": \"{stranger}\", \"shorten_id\": \"1\", \"url_type\": \"1\"}}"),
                     ("/referral/?count", $"{{\"user_id\": \"{stranger}\"}}"),
                     ("/referral/?reset", $"{{\"user_id\": \"{stranger}\"}}"),
                 })
        {
            using var response = await server.Send(path, body, session: session);
            answers.Add(response.StatusCode);
        }

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.Forbidden, a));
    }

    [Fact]
    public async Task ShortenWithoutDevice_Is400()
    {
        using var response = await server.Send("/referral/?shorten", "{\"world\": \"w\"}");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    public sealed class OnSqlite(ServerFixture server) : ReferralTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : ReferralTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
