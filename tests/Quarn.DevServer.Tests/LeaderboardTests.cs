/*
 * Exercises the leaderboard endpoints over HTTP: scores go in through /leaderboard/?save and come
 * back from /leaderboard/?list as a global, a region and a friend list. The class is abstract, so
 * xUnit runs its tests only through the two nested classes, once per database provider. One server
 * lives as long as a nested class's tests do, so rows stay behind from test to test; the tests
 * that submit scores use fresh ids to stay independent.
 */
using System.Net;
using QuarnDevServer.Social;
using QuarnDevServer.Tests.Support;
using QuarnFramework.Online;
using QuarnWire.Social;

namespace QuarnDevServer.Tests;

public abstract class LeaderboardTests(ServerFixture server)
{
    private Task<UpdateLeaderboardResponse> Submit(string id, double score, string country = "ID", string name = "Player") =>
        server.Call<UpdateLeaderboardResponse>("/leaderboard/?save",
            new UpdateLeaderboardRequest { facebook_id = id, country = country, score = score, display_name = name });

    private Task<GetLeaderboardResponse> Boards(string id, string country = "ID", int limit = 100) =>
        server.Call<GetLeaderboardResponse>("/leaderboard/?list",
            new GetLeaderboardRequest { facebook_id = id, country = country, limit = limit });

    [Fact]
    public async Task TheBestScore_IsKept()
    {
        var id = Ids.New("fb");
        await Submit(id, 500, name: "First Name");
        // The lower score still carries a new name: the answer must keep 500 but show "Second
        // Name", so score and name are updated by different rules.
        var lower = await Submit(id, 100, name: "Second Name");

        Assert.Equal((500d, "Second Name"), (lower.score, lower.display_name));
        var row = (await Boards(id)).global!.Single(r => r.facebook_id == id);
        Assert.Equal(500d, row.score);
    }

    [Fact]
    public async Task TheGlobalBoard_IsRankedByScore()
    {
        var top = Ids.New("fb");
        // A score of 1e12 is meant to beat every other row on the shared server, so this player
        // can be expected at index 0.
        await Submit(top, 1e12, country: "NZ", name: "Top");

        var global = (await Boards(top, "NZ", limit: 5)).global!;

        Assert.Equal(5, global.Count);
        Assert.Equal(top, global[0].facebook_id);
        Assert.Equal([1, 2, 3, 4, 5], global.Select(r => r.ranking));
        Assert.Equal(global.Select(r => r.score).OrderDescending(), global.Select(r => r.score));
    }

    [Fact]
    public async Task TheRegionBoard_HoldsTheCountryOnly()
    {
        // The country is sent as "id" while the rows must read "ID", so this also covers matching
        // without regard to case.
        var region = (await Boards("", "id")).region!;

        Assert.NotEmpty(region);
        Assert.All(region, r => Assert.Equal("ID", r.country));
    }

    [Fact]
    public async Task TheFriendsBoard_HoldsThePlayerAndTheirSocialFriends()
    {
        var profile = await server.Call<SocialProfile>("/social/login", new SocialLoginRequest { device_id = Ids.New("device") });
        await Submit(profile.user_id, 42);

        var friends = (await Boards(profile.user_id)).friend!;

        // Friends come from the first FriendsOfNewPlayers samples plus the player. Both sides are
        // sorted because only membership matters here, not rank.
        var expected = SocialSeed.Samples.Take(SocialSeed.FriendsOfNewPlayers).Select(s => s.Id).Append(profile.user_id);
        Assert.Equal(expected.Order(), friends.Select(r => r.facebook_id).Order());
    }

    [Fact]
    public async Task WithoutASocialId_TheFriendsBoardIsEmpty()
    {
        var boards = await Boards("");

        // The filled global board shows that the empty friend list comes from the empty id and not
        // from an empty database.
        Assert.Empty(boards.friend!);
        Assert.NotEmpty(boards.global!);
    }

    [Theory]
    [InlineData("/leaderboard/?save", "{\"facebook_id\": \"\", \"score\": 5}")]
    [InlineData("/leaderboard/?list", "{\"facebook_id\": \"x\", \"limit\": 0}")]
    public async Task ABadRequest_Is400(string path, string body)
    {
        using var response = await server.Send(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    public sealed class OnSqlite(ServerFixture server) : LeaderboardTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : LeaderboardTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
