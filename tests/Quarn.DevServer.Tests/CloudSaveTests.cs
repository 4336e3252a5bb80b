/*
 * Checks saving and listing of cloud save previews through the server's HTTP interface. The tests
 * sit in an abstract class and run once for each nested class, which supplies a SQLite or a
 * PostgreSQL server. A class fixture is shared by the tests of its class, so tests take fresh user
 * ids from Ids.New to keep their rows apart.
 */
using System.Globalization;
using System.Net;
using QuarnFramework.Online;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public abstract class CloudSaveTests(ServerFixture server)
{
    private Task<UpdateCloudSavePreviewResponse> Save(string user, string version, string data) =>
        server.Call<UpdateCloudSavePreviewResponse>("/cloudsave/?save",
            new UpdateCloudSavePreviewRequest { document_id = user, version_id = version, data = data });

    private async Task<List<CloudSaveItem>> List(string user) =>
        (await server.Call<GetCloudSaveListResponse>("/cloudsave/?list", new GetCloudSaveListRequest { document_id = user })).list!;

    [Fact]
    public async Task SavedPreviews_AreListedNewestFirst_ForTheirUserOnly()
    {
        var user = Ids.New("user");
        var other = Ids.New("user");
        await Save(user, "v1", "level 3");
        // Moves the server's clock so that v2 gets a later time than v1; the newest-first order
        // checked below rests on that minute.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await Save(user, "v2", "level 5");
        await Save(other, "v9", "someone else");

        var list = await List(user);

        Assert.Equal(["v2", "v1"], list.Select(i => i.version_id));
        Assert.Equal(["level 5", "level 3"], list.Select(i => i.data));
        Assert.All(list, i => Assert.Equal(user, i.document_id));
        // Two distinct ids for two rows: each version has an id of its own, not one per user.
        Assert.Equal(2, list.Select(i => i.cloudsave_id).Distinct().Count());
        // The clock has not moved since v2 was saved, so its present time, in UTC and to the
        // second, is the time expected on the first row.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), list[0].last_update);
    }

    [Fact]
    public async Task SavingAVersionAgain_ReplacesItsPreview()
    {
        var user = Ids.New("user");
        await Save(user, "v1", "first");
        var again = await Save(user, "v1", "second");

        var list = await List(user);

        Assert.Equal(0, again.error);
        // Single fails on two rows, so this shows that the second save took the place of the first
        // and was not added beside it.
        Assert.Equal("second", Assert.Single(list).data);
    }

    [Fact]
    public async Task UnknownUser_HasAnEmptyList()
    {
        Assert.Empty(await List(Ids.New("user")));
    }

    [Theory]
    [InlineData("", "v1")]
    [InlineData("someone", "")]
    public async Task SaveWithoutUserOrVersion_Is400(string user, string version)
    {
        using var response = await server.Send("/cloudsave/?save",
            Wire.WireJson.Write(new UpdateCloudSavePreviewRequest { document_id = user, version_id = version }));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    public sealed class OnSqlite(ServerFixture server) : CloudSaveTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : CloudSaveTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
