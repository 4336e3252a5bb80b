/*
 * Sends good and bad requests to one running backend and checks the status, the reason text, the
 * headers or the rows that come back. The class fixture keeps that server and its data alive
 * across all the tests here, so those that store or compare rows take fresh ids from Ids.New. Key
 * tests draw their routes from the shared table or from short lists, and go through the fixture's
 * Send or the private Send below. Tests that need control of the raw request, such as its length
 * or a missing key, build it themselves and use the fixture's HttpClient.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using QuarnFramework.Online;
using QuarnDevServer.Tests.Support;
using QuarnWire;

namespace QuarnDevServer.Tests;

/// <summary>The checks every service shares: the key, the body's shape and size, the "Date" header, safe SQL.</summary>
public sealed partial class WireCheckTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>Every route of the shared table that needs the key, as its callers send it.</summary>
    public static TheoryData<string, string> KeyedRoutes() =>
        new(BackendRoutes.All.Where(r => r.Kind != RouteKind.Open).Select(r => (r.Method, Placeholder().Replace(r.Path, "1"))));

    /// <summary>
    /// Kept by hand, unlike KeyedRoutes, which follows the route table: a new admin path gets the
    /// app-key check below only once it is added here.
    /// </summary>
    public static readonly TheoryData<string> AdminPaths =
    [
        "/admin/faults", "/admin/faults/reset", "/admin/inbox", "/admin/promocodes", "/admin/store", "/admin/remoteconfig",
        "/admin/push", "/admin/ads", "/admin/ads/reset", "/admin/support/reply",
    ];

    [Theory]
    [MemberData(nameof(AdminPaths))]
    public async Task TheAppKey_OnAnAdminPath_Is401(string path)
    {
        using var response = await server.Send(path, "{}", server.ApiKey);
        var reason = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The reason must name the key that was wanted, so a 401 given for some other cause does
        // not pass.
        Assert.Contains("admin key", reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GET", "/admin/collect?device_id=d")]
    [InlineData("GET", "/admin/logreports?user_id=u")]
    [InlineData("GET", "/admin/consent/x")]
    [InlineData("GET", "/admin/faults")]
    [InlineData("GET", "/admin/ads")]
    public async Task TheAppKey_OnAnAdminRead_Is401_AndTheAdminKeyReads(string method, string path)
    {
        // Builds a new request for each call, because an HttpRequestMessage cannot be sent twice.
        // The two calls differ in the key alone, so the key must be what turns 401 into 200.
        async Task<HttpStatusCode> With(string key)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            request.Headers.Add("x-api-key", key);
            using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.Unauthorized, await With(server.ApiKey));
        Assert.Equal(HttpStatusCode.OK, await With(server.AdminKey));
    }

    [Theory]
    [InlineData("/cloudsave/?gettime")]
    [InlineData("/inbox/?list")]
    [InlineData("/remoteconfig/fetch")]
    public async Task TheAdminKey_OnAGameService_Is401(string path)
    {
        // The admin key is not a master key: the game's services refuse it just as the admin paths
        // refuse the app key.
        using var response = await server.Send(path, "{}", server.AdminKey);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(KeyedRoutes))]
    public async Task MissingKey_Is401(string method, string path)
    {
        // The body is a bare "{}" and path ids are just "1", so the key has to be judged before
        // either; otherwise some routes could answer 400 or 404 instead.
        using var response = await Send(method, path, apiKey: null);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(KeyedRoutes))]
    public async Task WrongKey_Is401(string method, string path)
    {
        // The right key with its last character changed, so only a full comparison tells them apart.
        var wrong = server.ApiKey[..^1] + (server.ApiKey[^1] == 'A' ? 'B' : 'A');
        // A key ending in "7" is sent ending in "A", and one ending in "A" is sent ending in "B",
        // so the wrong key always differs and keeps the right length.
        using var response = await Send(method, path, wrong);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Theory]
    [InlineData("/inbox/?list", "not json at all")]
    [InlineData("/inbox/?list", "")]
    [InlineData("/inbox/?list", "[1, 2]")]
    [InlineData("/inbox/?list", "{\"device_id\": \"d\", \"limit\": \"many\"}")]
    [InlineData("/inbox/?multisave", "{\"device_id\": \"d\", \"info_id\": 5, \"action\": [0]}")]
    [InlineData("/leaderboard/?save", "{\"facebook_id\": \"x\", \"score\": true}")]
    [InlineData("/cloudsave/?gettime", "{\"unclosed\": ")]
    [InlineData("/larabackend/api/getProject", "\"a string\"")]
    public async Task BodyNotOfTheRecord_Is400WithOneLineReason(string path, string body)
    {
        using var response = await server.Send(path, body);
        var reason = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotEmpty(reason.Trim());
        // Line breaks at the end are allowed, but none inside: "bad body\n" passes and "bad\nbody"
        // fails.
        Assert.DoesNotContain('\n', reason.TrimEnd('\n'));
        // said in JSON's words: no .NET type, not even the record's class
        Assert.DoesNotMatch(@"\b(System|Quarn|QuarnFramework|Game|Microsoft)\.|\w+(Request|Response|Item)\b|Int32|String\b|Boolean", reason);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BodyOverTheLimit_Is413(bool announceLength)
    {
        // The text around the padding adds 19 characters, all ASCII, so the body is 19 bytes over
        // the limit.
        var body = "{\"document_id\": \"" + new string('x', (int)ServerFixture.MaxRequestBytes) + "\"}";
        // StringContent announces its Content-Length, so the server can refuse from the header.
        // The stream case is sent without a length, so the server has to count bytes as it reads.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/cloudsave/?list")
        {
            Content = announceLength ? new StringContent(body) : new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(body))),
        };
        request.Headers.Add("x-api-key", server.ApiKey);
        // A MemoryStream knows its size and StreamContent would announce it; asking for chunked
        // transfer keeps the length out of the request.
        if (!announceLength)
            request.Headers.TransferEncodingChunked = true;
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task BodyJustUnderTheLimit_IsRead()
    {
        // The 100 bytes left free hold the property names, the document id and the version. A
        // longer id or more written fields could push the body over the limit and turn this into a
        // 413.
        var padding = new string('x', (int)ServerFixture.MaxRequestBytes - 100);
        var answer = await server.Call<UpdateCloudSavePreviewResponse>("/cloudsave/?save",
            new UpdateCloudSavePreviewRequest { document_id = Support.Ids.New("doc"), version_id = "v", data = padding });
        // One affected row shows that the body was read and saved, not merely let past the size
        // check.
        Assert.Equal(1, answer.affected_row);
    }

    [Theory]
    [InlineData("GET", "/")]
    [InlineData("POST", "/cloudsave/?gettime")]
    [InlineData("POST", "/no/such/path")]
    [InlineData("GET", "/android/live/9.9/onlineAssets.txt")]
    public async Task EveryAnswer_CarriesTheServerClockInTheDateHeader(string method, string path)
    {
        // No key is sent and the status is not checked, since refusals and unknown paths must
        // carry the header too.
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (method == "POST")
            request.Content = new StringContent("{}");
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
        // Single fails on a second value as well, as when both the web server and the app write a
        // date.
        var header = Assert.Single(response.Headers.GetValues("Date"));
        // The two styles read the text as UTC and keep it so; without them the result would depend
        // on the machine's time zone or fail to match.
        var date = DateTime.ParseExact(header, "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // The header holds whole seconds and the comparison is exact, so the fixture's clock must
        // stand on a whole second and not move between the answer and this line.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, date);
    }

    [Theory]
    [InlineData("x'); DROP TABLE inbox_items; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("%' OR device_id LIKE '%")]
    public async Task QuotesInInput_AreData(string hostile)
    {
        var victim = Ids.New("device");
        // Taken before the hostile request as the baseline for the same listing made after it.
        var victimInbox = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = victim, limit = 100 });

        var hostileInbox = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = hostile, limit = 100 });
        var again = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = victim, limit = 100 });

        // An empty list passes too. If the quotes ended the SQL text, "OR 1=1" or "LIKE '%" would
        // match other devices' rows, and their device_id would differ from the hostile one.
        Assert.All(hostileInbox.inbox!, item => Assert.Equal(hostile, item.device_id));
        // Compares ids in order, so a lost, added or moved item shows. Had the DROP TABLE run, the
        // second listing would have had no table to read.
        Assert.Equal(victimInbox.inbox!.Select(i => i.info_id), again.inbox!.Select(i => i.info_id));
    }

    /// <summary>
    /// Lets one theory cover all methods of the route table: POST goes through the fixture with an
    /// empty record, anything else is sent without a body. A null key leaves the header out.
    /// </summary>
    private async Task<HttpResponseMessage> Send(string method, string path, string? apiKey)
    {
        if (method == "POST")
            return await server.Send(path, "{}", apiKey);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (apiKey != null)
            request.Headers.Add("x-api-key", apiKey);
        // Awaited rather than returned as a task, because the "using" would otherwise dispose the
        // request while it is still being sent.
        return await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
    }

    /// <summary>
    /// Matches one brace pair and the name in it, so KeyedRoutes turns a path such as "/a/{id}/b"
    /// into "/a/1/b", which can be requested.
    /// </summary>
    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex Placeholder();
}
