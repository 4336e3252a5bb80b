/*
 * Sends JSON with an escaped U+0000 in a top-level field, in a field inside an array and as a
 * whole value, and expects a 400 whose text gives the JSON path of the offending string. The
 * nested classes repeat this for both providers, so SQLite must refuse the text as well.
 */
using System.Net;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>A text holding U+0000, which PostgreSQL cannot store, is a clear 400 naming its place on either provider.</summary>
public abstract class NulTextTests(ServerFixture server)
{
    [Theory]
    [InlineData("/inbox/?list", "{\"device_id\": \"a\\u0000b\", \"limit\": 1}", "$.device_id")]
    [InlineData("/collect", "{\"device_id\": \"d\", \"events\": [{\"source\": \"analytics\", \"name\": \"x\\u0000\"}]}", "$.events[0].name")]
    [InlineData("/support/tickets", "{\"device_id\": \"d\", \"user_id\": \"u\", \"subject\": \"s\", \"message\": \"\\u0000\"}", "$.message")]
    public async Task ATextWithNul_Is400NamingWhere(string path, string body, string where)
    {
        using var response = await server.Send(path, body);
        var reason = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(where, reason);
    }

    public sealed class OnSqlite(ServerFixture server) : NulTextTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : NulTextTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
