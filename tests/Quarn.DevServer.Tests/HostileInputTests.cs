using QuarnDevServer.Tests.Support;
using QuarnWire;

namespace QuarnDevServer.Tests;

/// <summary>
/// Every service given extreme values in every field it might read (largest numbers, negative ids, SQL and LIKE
/// characters, non-Latin text) answers without a server error on either provider: a type or range one database
/// takes and the other refuses would show here as a 500.
/// </summary>
public abstract class HostileInputTests(ServerFixture server)
{
    private const string Extremes =
        "{\"device_id\": \"d'; DROP TABLE inbox_items; --\", \"user_id\": \"%_\\\\\", \"facebook_id\": \"f\\\"\", \"world\": \"' OR 1=1 --\", " +
        "\"limit\": 2147483647, \"info_id\": -2147483648, \"action\": 3, \"score\": 1.7976931348623157E+308, \"event_id\": 2147483647, " +
        "\"event_value\": 9223372036854775807, \"count_install\": 2147483647, \"promocode\": \"%\", \"code\": \"ÄÖÜ ç 漢字 🎮\", " +
        "\"country\": \"ßẞ\", \"document_id\": \"漢字\", \"version_id\": \"'\", \"data\": \"x\", \"token\": \"t\", \"ticket_id\": 2147483647, " +
        "\"message\": \"🎮\", \"max_claims\": 2147483647, \"key\": \"remote:%\", \"value\": \"v\", \"format\": \"banner\", " +
        "\"shorten_id\": \"99999999999999999999\", \"url_type\": \"-1\", \"wait_seconds\": -5, \"os\": \"ANDROID\", \"language\": \"ID\"}";

    // the same, where a record holds "world" as a number
    private static readonly string NumericWorld = Extremes.Replace("\"world\": \"' OR 1=1 --\"", "\"world\": -2147483648", StringComparison.Ordinal);

    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        // every route that reads a body: the posts that need the key
        foreach (var route in BackendRoutes.All.Where(r => r.Kind != RouteKind.Open && r.Method == "POST"))
        {
            cases.Add(route.Path, false);
            cases.Add(route.Path, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ExtremeValues_AreAnsweredWithoutAServerError(string path, bool numericWorld)
    {
        using var response = await server.Send(path, numericWorld ? NumericWorld : Extremes);
        var body = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.True((int)response.StatusCode < 500, $"{path} answered {(int)response.StatusCode}: {body}");
    }

    public sealed class OnSqlite(ServerFixture server) : HostileInputTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : HostileInputTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
