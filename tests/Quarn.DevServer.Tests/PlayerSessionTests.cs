/*
 * Runs one set of session checks against a server on SQLite and one on PostgreSQL, through two
 * nested classes that hand their fixture to the abstract base. The theory sends one body, filled
 * with player A's ids, under four different sessions, while the facts cover how a session is
 * obtained, what it is bound to and when it stops working. Tests of a class share the fixture's
 * server and data, so they make their own ids rather than expect an empty database. They share its
 * clock too, and one test moves that forward, so a test must obtain the sessions it uses itself.
 */
using System.Net;
using QuarnFramework.Online;
using QuarnDevServer.Sessions;
using QuarnDevServer.Social;
using QuarnWire.Social;
using QuarnDevServer.Tests.Support;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Tests;

/// <summary>
/// Every service that reads or changes one player's data answers only the session of the player its body names:
/// another player's session is 403, none or a forged one 401, the player's own goes through.
/// </summary>
public abstract class PlayerSessionTests(ServerFixture server)
{
    // {device}, {social} and {user} are player A's device, social login and referral user id
    public static readonly TheoryData<string, string> PlayerServices = new()
    {
        { "/cloudsave/?list", "{\"document_id\": \"{social}\"}" },
        { "/cloudsave/?save", "{\"document_id\": \"{social}\", \"version_id\": \"v1\", \"data\": \"d\"}" },
        { "/referral/?shorten", "{\"device_id\": \"{device}\", \"world\": \"w\"}" },
        { "/referral/?save", "{\"user_id\": \"{user}\", \"shorten_id\": \"1\", \"url_type\": \"1\"}" },
        { "/referral/?count", "{\"user_id\": \"{user}\"}" },
        { "/referral/?reset", "{\"user_id\": \"{user}\"}" },
        { "/inbox/?list", "{\"device_id\": \"{device}\", \"limit\": 5}" },
        { "/inbox/?list", "{\"device_id\": \"{device}\", \"facebook_id\": \"{social}\", \"limit\": 5}" },
        { "/inbox/?save", "{\"device_id\": \"{device}\", \"info_id\": 1, \"action\": 2}" },
        { "/inbox/?multisave", "{\"device_id\": \"{device}\", \"info_id\": [1], \"action\": [0]}" },
        { "/inbox/?promocode", "{\"user_id\": \"{user}\", \"promocode\": \"WELCOME\"}" },
        { "/leaderboard/?save", "{\"facebook_id\": \"{social}\", \"score\": 5, \"display_name\": \"A\"}" },
        { "/liveops/?list", "{\"device_id\": \"{device}\"}" },
        { "/liveops/?reward", "{\"device_id\": \"{device}\", \"event_id\": 1, \"event_value\": 1}" },
        { "/push/register", "{\"device_id\": \"{device}\", \"token\": \"t\"}" },
        { "/push/poll", "{\"device_id\": \"{device}\"}" },
        { "/support/tickets", "{\"device_id\": \"{device}\", \"subject\": \"s\", \"message\": \"m\"}" },
        { "/support/tickets/list", "{\"device_id\": \"{device}\"}" },
        { "/social/login", "{\"device_id\": \"{device}\"}" },
    };

    /// <summary>
    /// The ids that fill a template's placeholders, with a session obtained for the social login
    /// and the device together. A session of the device alone would be refused by rows such as
    /// /cloudsave/?list.
    /// </summary>
    private sealed record Player(string Device, string Social, string User, string Session);

    private async Task<Player> NewPlayer()
    {
        var device = Ids.New("device");
        var social = Ids.New("social");
        // The user id is the server's to give, so it is read from the reply to a shorten call for
        // this device. That ties {user} and {device} to the same player.
        var user = (await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = device })).user_id;
        return new Player(device, social, user, await server.SocialSessionAsync(social, device));
    }

    /// <summary>
    /// Replaces the placeholders by name, because string.Format would take the JSON's own braces
    /// for format items. A placeholder the template lacks is simply not found, so the same three
    /// calls serve every row.
    /// </summary>
    private static string Body(string template, Player player) => template
        .Replace("{device}", player.Device, StringComparison.Ordinal)
        .Replace("{social}", player.Social, StringComparison.Ordinal)
        .Replace("{user}", player.User, StringComparison.Ordinal);

    /// <summary>
    /// Returns a refusal as a status and its text instead of throwing, and reads the text before
    /// the response is disposed, so callers can assert on both later.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Reason)> Send(string path, string body, string session)
    {
        using var response = await server.Send(path, body, session: session);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Theory]
    [MemberData(nameof(PlayerServices))]
    public async Task AsAnotherPlayer_Is403_WithoutASession401_AndAsItself200(string path, string template)
    {
        var a = await NewPlayer();
        var b = await NewPlayer();
        // The body names A in all four requests and only the session changes, so a difference in
        // the answers comes from the session.
        var body = Body(template, a);

        var asB = await Send(path, body, b.Session);
        var none = await Send(path, body, TestServer.NoSession);
        // Swaps the last four characters of A's real session for AAAA, or for BBBB if they already
        // are AAAA, so the forged one differs in every case. An ending of "x9Qz" becomes "AAAA"
        // and the rest stays as issued.
        var forged = await Send(path, body, a.Session[..^4] + (a.Session[^4..] == "AAAA" ? "BBBB" : "AAAA"));
        var asA = await Send(path, body, a.Session);

        Assert.Equal(HttpStatusCode.Forbidden, asB.Status);
        Assert.Contains("not this session's", asB.Reason);
        Assert.Equal(HttpStatusCode.Unauthorized, none.Status);
        Assert.Contains(PlayerSessions.HeaderName, none.Reason);
        Assert.Equal(HttpStatusCode.Unauthorized, forged.Status);
        // Assert.True with a message, unlike Assert.Equal, shows the path and the server's own
        // words when one of the many rows fails.
        Assert.True(asA.Status == HttpStatusCode.OK, $"{path} as its own player answered {(int)asA.Status}: {asA.Reason}");
    }

    [Fact]
    public async Task ADeviceSessionWithoutASocialLogin_CannotReadASocialIdsSaves()
    {
        var a = await NewPlayer();
        // The session is for A's own device, so the refusal can only come from the missing social
        // login. It is 403 and not 401 because the session itself is valid.
        var deviceOnly = await server.DeviceSessionAsync(a.Device);

        var (status, reason) = await Send("/cloudsave/?list", Body("{\"document_id\": \"{social}\"}", a), deviceOnly);

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Contains("no social login", reason);
    }

    [Fact]
    public async Task ADevice_IsKnownByItsFirstSecret_AndAnotherSecretIsRefused()
    {
        var device = Ids.New("device");
        async Task<(HttpStatusCode, string)> Ask(string secret)
        {
            using var response = await server.Send("/session/device", WireJson.Write(new PlayerSessionRequest { device_id = device, secret = secret }));
            return (response.StatusCode, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        }

        // The order matters: the first call registers the device with its secret, and the later
        // ones are measured against that.
        var first = await Ask(new string('a', 40));
        var again = await Ask(new string('a', 40));
        var thief = await Ask(new string('b', 40));
        // The device already has another secret, yet the expected answer is 400 and not 403, so
        // the form of a secret is judged before it is compared.
        var tooShort = await Ask("short");

        Assert.Equal(HttpStatusCode.OK, first.Item1);
        Assert.Equal(HttpStatusCode.OK, again.Item1);
        Assert.Equal((HttpStatusCode.Forbidden, "this device_id is registered with another secret\n"), thief);
        Assert.Equal(HttpStatusCode.BadRequest, tooShort.Item1);
        Assert.DoesNotContain(new string('a', 40), first.Item2, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheSocialLoginsToken_GivesASessionOfThatUser_OnlyToTheDeviceThatLoggedIn()
    {
        var device = Ids.New("device");
        var deviceSession = await server.DeviceSessionAsync(device);
        var login = await server.Call<SocialProfile>("/social/login", new SocialLoginRequest { device_id = device });
        var otherDevice = await server.DeviceSessionAsync(Ids.New("device"));

        using var answer = await server.Send("/session/social", WireJson.Write(new SocialSessionRequest { access_token = login.access_token }), session: deviceSession);
        // An unreadable answer becomes null, and the test then stops where the session is used for
        // the saves.
        var session = WireJson.TryRead<PlayerSessionResponse>(await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken), out var read, out _) ? read : null;
        // The token is genuine but comes with another device's session, hence 403; the altered
        // token in the next call is not recognised at all, hence 401.
        var elsewhere = await Send("/session/social", WireJson.Write(new SocialSessionRequest { access_token = login.access_token }), otherDevice);
        var forged = await Send("/session/social", WireJson.Write(new SocialSessionRequest { access_token = login.access_token[..^2] + "xx" }), deviceSession);
        var saves = await Send("/cloudsave/?list", $"{{\"document_id\": \"{login.user_id}\"}}", session!.session);

        Assert.Equal((device, login.user_id), (session.device_id, session.social_id));
        Assert.Equal(HttpStatusCode.Forbidden, elsewhere.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, forged.Status);
        Assert.Equal(HttpStatusCode.OK, saves.Status);
    }

    [Fact]
    public async Task ASession_EndsAfterItsLifetime()
    {
        var device = Ids.New("device");
        var session = await server.DeviceSessionAsync(device);
        var body = $"{{\"device_id\": \"{device}\", \"limit\": 1}}";

        var before = await Send("/inbox/?list", body, session);
        // One minute past the lifetime, so the result does not hang on the exact boundary. The
        // same session and body are sent before and after, leaving time as the only change.
        server.Clock.Advance(PlayerSessions.Lifetime + TimeSpan.FromMinutes(1));
        var after = await Send("/inbox/?list", body, session);

        Assert.Equal(HttpStatusCode.OK, before.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, after.Status);
        Assert.Contains("expired", after.Reason);
    }

    [Fact]
    public async Task ASessionOfAServerWithAnotherAdminKey_IsRefused()
    {
        using var folder = new TempFolder();
        // The second server has its own folder but shares the clock, so expiry cannot explain the
        // refusal.
        await using var stranger = await TestServer.StartAsync(ServerFixture.OptionsFor(folder, server.Clock));
        var device = Ids.New("device");
        var theirs = await stranger.DeviceSessionAsync(device);

        // The body names the very device the session was issued for, so a mismatch of players,
        // which would be 403, is ruled out as well.
        var (status, _) = await Send("/inbox/?list", $"{{\"device_id\": \"{device}\", \"limit\": 1}}", theirs);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    public sealed class OnSqlite(ServerFixture server) : PlayerSessionTests(server), IClassFixture<ServerFixture>;

    /// <summary>
    /// xUnit builds a new instance for each test, so Ready() runs before every one, while the
    /// fixture is created once for the class.
    /// </summary>
    public sealed class OnPostgres(PostgresServerFixture server) : PlayerSessionTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
