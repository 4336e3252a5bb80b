/*
 * Sends requests that must be turned away with 400, and their nearest acceptable neighbours, which
 * must be taken. The tests sit in an abstract class, which xUnit does not run by itself; the two
 * nested classes inherit them and supply a SQLite or a PostgreSQL server. Most refusals are
 * checked twice over, by status and by a piece of the reason that names the field or rule. Where
 * something could have been stored, a second request through the player's or the dashboard's side
 * shows that it was not.
 */
using System.Net;
using QuarnFramework.Online;
using QuarnDevServer.Tests.Dashboard;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>
/// What the door refuses alike on both providers before anything is stored: ids past their cap, texts holding
/// U+0000 or broken UTF-16 in bodies and query strings, and admin rewards and dates the game could not use.
/// </summary>
public abstract class DoorLimitTests(ServerFixture server)
{
    /// <summary>
    /// Far past the cap of 256, so a refusal does not depend on the exact limit; the limit itself
    /// is tested with ids of 256 characters.
    /// </summary>
    private static readonly string longId = new('x', 3000);

    // every service that keeps an id as a key; on PostgreSQL a key this long would not fit its index
    [Theory]
    [InlineData("/cloudsave/?save", "{\"document_id\": \"{id}\", \"version_id\": \"v\", \"data\": \"d\"}", "$.document_id")]
    [InlineData("/cloudsave/?save", "{\"document_id\": \"d\", \"version_id\": \"{id}\", \"data\": \"d\"}", "$.version_id")]
    [InlineData("/referral/?shorten", "{\"device_id\": \"{id}\", \"world\": \"w\"}", "$.device_id")]
    [InlineData("/referral/?shorten", "{\"device_id\": \"d\", \"world\": \"{id}\"}", "$.world")]
    [InlineData("/inbox/?list", "{\"device_id\": \"{id}\", \"limit\": 1}", "$.device_id")]
    [InlineData("/inbox/?promocode", "{\"user_id\": \"{id}\", \"promocode\": \"WELCOME\"}", "$.user_id")]
    [InlineData("/leaderboard/?save", "{\"facebook_id\": \"{id}\", \"score\": 1}", "$.facebook_id")]
    [InlineData("/leaderboard/?save", "{\"facebook_id\": \"f\", \"display_name\": \"{id}\", \"score\": 1}", "$.display_name")]
    [InlineData("/liveops/?reward", "{\"device_id\": \"{id}\", \"event_id\": 1, \"event_value\": 1}", "$.device_id")]
    [InlineData("/gdpr/?analytics", "{\"swrve_id\": \"{id}\", \"analytics_enabled\": true}", "$.swrve_id")]
    [InlineData("/gdpr/?facebook", "{\"fb_id\": \"{id}\", \"fb_enabled\": true}", "$.fb_id")]
    [InlineData("/collect", "{\"device_id\": \"{id}\", \"events\": []}", "$.device_id")]
    [InlineData("/collect", "{\"device_id\": \"d\", \"events\": [{\"source\": \"analytics\", \"name\": \"n\", \"id\": \"{id}\"}]}", "$.events[0].id")]
    [InlineData("/push/register", "{\"device_id\": \"{id}\", \"token\": \"t\"}", "$.device_id")]
    [InlineData("/social/login", "{\"device_id\": \"{id}\"}", "$.device_id")]
    [InlineData("/support/tickets", "{\"device_id\": \"{id}\", \"subject\": \"s\", \"message\": \"m\"}", "$.device_id")]
    [InlineData("/admin/promocodes", "{\"code\": \"{id}\", \"reward\": \"1,GEM\"}", "$.code")]
    [InlineData("/admin/remoteconfig", "{\"key\": \"{id}\", \"value\": \"v\"}", "$.key")]
    [InlineData("/admin/inbox", "{\"device_id\": \"{id}\", \"title\": \"t\"}", "$.device_id")]
    public async Task AnIdPastItsCap_Is400NamingIt(string path, string body, string where)
    {
        // The bodies are plain JSON literals holding an {id} marker, because attribute arguments
        // must be constants and cannot contain the generated id.
        using var response = await server.Send(path, body.Replace("{id}", longId, StringComparison.Ordinal));
        var reason = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The JSON path in the reason shows that the long field was the one refused, for example
        // $.events[0].id for an id nested in a batch.
        Assert.Contains(where, reason);
        Assert.Contains("at most 256", reason);
    }

    [Fact]
    public async Task AnIdAtItsCap_AndALongText_AreTaken()
    {
        // Exactly the cap, so it must be taken. The data of 6000 characters shows that the cap on
        // ids is not applied to longer texts.
        var id = new string('d', 256);
        var saved = await server.Call<UpdateCloudSavePreviewResponse>("/cloudsave/?save",
            new UpdateCloudSavePreviewRequest { document_id = id, version_id = "v1", data = new string('p', 6000) });
        var list = await server.Call<GetCloudSaveListResponse>("/cloudsave/?list", new GetCloudSaveListRequest { document_id = id });

        Assert.Equal(1, saved.affected_row);
        Assert.Equal(6000, Assert.Single(list.list!).data.Length);
    }

    [Fact]
    public async Task ATextPastItsCap_Is400()
    {
        // One character over the cap: 64 * 1024 + 1 = 65537.
        var body = "{\"device_id\": \"d\", \"subject\": \"s\", \"message\": \"" + new string('m', 64 * 1024 + 1) + "\"}";
        using var folder = new TempFolder();
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        // The body is a little over 64 KiB. Raising the request limit to 1 MiB makes sure that the
        // field's own cap refuses it, not the size of the request, and so the reason can name
        // $.message.
        options.MaxRequestBytes = 1024 * 1024;
        await using var big = await TestServer.StartAsync(options);
        using var response = await big.Send("/support/tickets", body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("$.message", await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Theory]
    [InlineData("/admin/logreports?user_id=a%00b", "user_id")]
    [InlineData("/admin/collect?device_id=a%00b", "device_id")]
    public async Task ANulOrUnreadableTextInTheAddress_Is400NamingIt(string path, string named)
    {
        // Built by hand because server.Get returns a parsed record, while this test needs the
        // status and the reason. The %00 in the address decodes to U+0000.
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("x-api-key", server.AdminKey);
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
        var reason = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(named, reason);
    }

    [Fact]
    public async Task ANulInThePath_Is400()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/consent/a%00b");
        request.Headers.Add("x-api-key", server.AdminKey);
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);

        // Only the status is checked, so the test holds whether the endpoint or the web server in
        // front of it refuses the path.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task ALongIdInAQuery_Is400()
    {
        // An id of exactly 256 characters must be accepted in a query too; it belongs to no user,
        // so the list comes back empty.
        var reports = await server.Get<QuarnWire.ErrorReports.ErrorReportList>("/admin/logreports?user_id=" + new string('u', 256));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/logreports?user_id=" + longId);
        request.Headers.Add("x-api-key", server.AdminKey);
        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Empty(reports.reports!);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("/support/tickets", "{\"device_id\": \"d\", \"subject\": \"s\", \"message\": \"half \\ud83d a pair\"}", "$.message")]
    [InlineData("/inbox/?list", "{\"device_id\": \"\\udc00\", \"limit\": 1}", "$.device_id")]
    public async Task ALoneSurrogateInABody_Is400NamingIt(string path, string body, string where)
    {
        // The doubled backslash leaves a JSON escape in the body, so the request itself is plain
        // ASCII and the broken half appears only when the server parses it. A lone surrogate in
        // the C# string would be replaced with U+FFFD while being encoded as UTF-8 and would never
        // arrive.
        using var response = await server.Send(path, body);
        var reason = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(where, reason);
    }

    [Fact]
    public async Task WholeTextBeyondTheBasicPlane_IsTaken()
    {
        var device = Ids.New("device");
        // The surrogate pair is one valid character. U+FFFD is what decoders put in place of
        // broken text, yet it is valid when typed, so it must not be taken as a sign of damage.
        var ticket = await server.Call<QuarnWire.Support.SupportTicket>("/support/tickets",
            new QuarnWire.Support.SupportTicket { device_id = device, subject = "s", message = "a pair \ud83d\ude00 and \ufffd as typed" });

        Assert.Equal("a pair \ud83d\ude00 and \ufffd as typed", ticket.message);
    }

    // rewards the game would read as nothing, and validity that is never now
    [Theory]
    [InlineData("-500,GEM", "", "amount")]
    [InlineData("0,GEM", "", "amount")]
    [InlineData("abc", "", "not a gift")]
    [InlineData("5,GOLD", "", "GEM, MONEY, TIMEWARP")]
    [InlineData("99999999999,GEM", "", "amount")]
    [InlineData("5,GEM", "2030-06-01 00:00:00|2030-05-01 00:00:00", "valid_from must be before valid_to")]
    public async Task AnAdminGiftTheGameCannotUse_Is400_AndNothingIsStored(string reward, string validity, string named)
    {
        var device = Ids.New("device");
        // Both dates travel in one theory argument, split at the bar; an empty argument means a
        // gift without dates. In the dated case the reward, 5,GEM, is usable, so only the order of
        // the dates can be refused.
        var (from, to) = validity.Length == 0 ? ("", "") : (validity.Split('|')[0], validity.Split('|')[1]);

        // The reward goes into the second slot, so a check that looked at the first slot alone
        // would fail this test. The case of 99999999999 is above the largest 32-bit integer,
        // 2147483647, and must be refused as an amount, not wrapped round or cut.
        using var response = await server.Send("/admin/inbox", WireJson(new InboxItem { device_id = device, title = "Bad gift", reward_2 = reward, valid_from = from, valid_to = to }));
        var inbox = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 });

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(named, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        // Looks for the title rather than for an empty inbox, so other items that a new device may
        // have do not matter.
        Assert.DoesNotContain(inbox.inbox!, i => i.title == "Bad gift");
    }

    [Theory]
    [InlineData("-500,GEM", "amount")]
    [InlineData("0,GEM", "amount")]
    [InlineData("abc", "not a gift")]
    [InlineData("", "one to three gifts")]
    [InlineData("1,GEM;2,GEM;3,GEM;4,GEM", "one to three gifts")]
    [InlineData("25,GEM;5,RUBY", "GEM, MONEY, TIMEWARP")]
    public async Task APromoCodeGivingNothingUsable_Is400_AndCannotBeClaimed(string reward, string named)
    {
        // The range throws if the id is shorter than 20 characters, so Ids.New must return at
        // least that many.
        var code = Ids.New("bad").ToUpperInvariant()[..20];

        // Gifts are separated by semicolons and a code holds one to three. A single bad gift
        // refuses the whole code: 25,GEM;5,RUBY fails although its first half is usable.
        using var response = await server.Send("/admin/promocodes", WireJson(new QuarnWire.Promo.PromoCodeSetting { code = code, reward = reward }));
        // Claiming as a new player rules out an earlier claim as the cause, so InvalidPromoCode
        // means that the refused code is unknown to the server.
        var claim = await server.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = await server.NewPlayerAsync(), promocode = code });

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(named, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        Assert.Equal((int)ClaimPromoCodeResponseCode.InvalidPromoCode, claim.error);
    }

    [Fact]
    public async Task APromoCodeWithItsDatesTheWrongWayRound_Is400()
    {
        // The reward is a valid one, which leaves the dates as the only ground for refusal.
        using var response = await server.Send("/admin/promocodes", WireJson(new QuarnWire.Promo.PromoCodeSetting
        {
            code = Ids.New("late").ToUpperInvariant()[..20], reward = "1,GEM", valid_from = "2031-01-01 00:00:00", valid_to = "2030-01-01 00:00:00",
        }));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("valid_from must be before valid_to", await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Theory]
    [InlineData("-500,GEM", "amount")]
    [InlineData("abc", "not a gift")]
    [InlineData("5,GOLD", "GEM, MONEY, TIMEWARP")]
    public async Task ThePromoPage_RefusesWhatTheEndpointRefuses(string reward, string named)
    {
        using var client = new DashboardClient(server.BaseAddress);
        await client.SignInAsync(server.AdminKey);
        var code = Ids.New("page").ToUpperInvariant()[..20];

        var (_, html, _) = await client.PostFormAsync("/dashboard/promo", [new("Code", code), new("Reward", reward)]);
        // The list comes from a fresh GET, not from the reply to the post, so a form that shows
        // the typed code again cannot be mistaken for a stored code.
        var (_, listed, _) = await client.GetAsync("/dashboard/promo");

        Assert.Contains(named, DashboardClient.TextOf(html, "problem"));
        Assert.DoesNotContain(code, listed, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Code", "A\0B")]
    [InlineData("Code", "{long}")]
    [InlineData("Reward", "5,GEM\0")]
    public async Task AFormFieldWithNulOrPastItsCap_Is400_AndNothingIsStored(string field, string value)
    {
        using var client = new DashboardClient(server.BaseAddress);
        await client.SignInAsync(server.AdminKey);
        // Starts from a form that would be accepted and spoils one field, so the refusal can only
        // come from that field.
        var fields = new Dictionary<string, string> { ["Code"] = Ids.New("form").ToUpperInvariant()[..20], ["Reward"] = "5,GEM" };
        fields[field] = value.Replace("{long}", longId, StringComparison.Ordinal);

        var (status, html, _) = await client.PostFormAsync("/dashboard/promo", fields);
        var (_, listed, _) = await client.GetAsync("/dashboard/promo");

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // Two rules are at work: U+0000 gives a general message, while a value past its cap gives
        // one that names the field.
        Assert.Contains(value.Contains('\0', StringComparison.Ordinal) ? "invalid characters" : "the form field " + field, html);
        // In the Code cases this looks for the spoiled value itself, in the Reward case for the
        // valid code that came with the bad reward.
        Assert.DoesNotContain(fields["Code"], listed, StringComparison.Ordinal);
    }

    private static string WireJson(object record) => Wire.WireJson.Write(record);

    public sealed class OnSqlite(ServerFixture server) : DoorLimitTests(server), IClassFixture<ServerFixture>;

    /// <summary>
    /// xUnit builds a new instance for each test, so Ready() runs before each one and yields the
    /// ServerFixture that the base class works with.
    /// </summary>
    public sealed class OnPostgres(PostgresServerFixture server) : DoorLimitTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
