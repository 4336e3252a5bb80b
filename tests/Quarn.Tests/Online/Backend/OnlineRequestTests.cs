/*
 * Checks what the online client puts on the wire by calling its operations against a scripted
 * backend on loopback and reading back what arrived. A test starts the backend first, because the
 * OnlineScope sets its device up with the backend's address. The operations answer through
 * callbacks, so RunUntil runs frames until a callback has changed a local. The backend records a
 * request before it answers it, so the record can be read as soon as the callback has run. Asks
 * for a session are listed apart, so the counts of Received leave them out.
 */
using System.Text.Json;
using QuarnEngine.Storage;
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>What each server operation sends, to which address, with which headers.</summary>
[Collection(typeof(ClassWideState))]
public sealed class OnlineRequestTests
{
    /// <summary>
    /// A row holds the name that picks the call in the switch, the path with its query, and the
    /// body. Bodies are compared as text, so member order and spacing count; the device marker is
    /// replaced by the scope's device id, known only at run time.
    /// </summary>
    public static TheoryData<string, string, string> Operations => new()
    {
        { "referral without comma", "/referral/?save", """{"user_id":"u7","shorten_id":"12","url_type":"1"}""" },
        { "referral with comma", "/referral/?save", """{"user_id":"u7","shorten_id":"12","url_type":"3"}""" },
        { "referral with two commas", "/referral/?save", """{"user_id":"u7","shorten_id":"12","url_type":"3"}""" },
        { "inbox list", "/inbox/?list", """{"device_id":"<device>","facebook_id":"","os":"Android","language":"EN","limit":100}""" },
        { "inbox batch", "/inbox/?multisave", """{"device_id":"<device>","facebook_id":"","info_id":[4,5],"action":[0,2]}""" },
        { "leaderboard", "/leaderboard/?list", """{"facebook_id":"fb1","country":"ID","limit":25,"renew_cache":0}""" },
        { "daily event value", "/liveops/?reward", """{"event_id":9,"event_value":5000000000,"device_id":"<device>","swrve_id":"sw","os":"Android"}""" },
        { "store configuration", "/liveops/?iap", """{"version":"1.2","device_id":"<device>","swrve_id":"sw","os":"Android"}""" },
        { "time", "/cloudsave/?gettime", "{}" },
        { "error report", "/logreport/?submit", """{"user_id":"fb1","version":"1.2","error_name":"NullRef","stack_trace":"at X","os":"Android"}""" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task Operation_PostsItsRecord_ToItsPath_WithTheHeaders(string operation, string path, string expected)
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new OnlineScope(backend.Address);
        var online = scope.Online;
        int answered = 0;
        switch (operation)
        {
            // The first argument is cut at its commas: "12" sends shorten_id 12 with url_type 1,
            // "12,3" sends url_type 3, and "12,3,9" sends the same body as "12,3", so the third
            // piece is dropped.
            case "referral without comma": online.ServerUpdateReferral("12", "u7", _ => answered++); break;
            case "referral with comma": online.ServerUpdateReferral("12,3", "u7", _ => answered++); break;
            case "referral with two commas": online.ServerUpdateReferral("12,3,9", "u7", _ => answered++); break;
            case "inbox list": online.ServerGetInbox(100, "EN", (_, _) => answered++); break;
            case "inbox batch": online.ServerUpdateMultiInbox([4, 5], [0, 2], (_, _, _) => answered++); break;
            case "leaderboard": online.ServerGetLeaderboard("fb1", "ID", 25, (_, _, _, _) => answered++); break;
            // 5,000,000,000 is above the int limit of 2,147,483,647, so this row fails if the
            // value passes through 32 bits on its way.
            case "daily event value": online.ServerUpdateDailyEvent(9, 5_000_000_000, "sw", (_, _, _) => answered++); break;
            case "store configuration": online.ServerGetIAPConfig("1.2", "sw", (_, _) => answered++); break;
            case "time": online.ServerGetTime((_, _) => answered++); break;
            case "error report": online.ServerLogError("fb1", "1.2", "NullRef", "at X", (_, _) => answered++); break;
        }

        // A row whose name matches no case sends nothing, so it fails here after 30 s of game time
        // instead of passing unnoticed.
        Assert.True(scope.RunUntil(() => answered > 0));
        var request = Assert.Single(backend.Received);
        Assert.Equal(path, request.Path);
        Assert.Equal(expected.Replace("<device>", scope.DeviceId, StringComparison.Ordinal), request.Body);
        Assert.Equal(OnlineScope.ApiKey, request.Headers["x-api-key"].ToString());
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/json", request.Headers["Content-Type"], StringComparison.Ordinal);
        Assert.Equal(ScriptedBackend.Session, request.Headers[PlayerSession.HeaderName]);
    }

    [Fact]
    public async Task TheSession_IsAskedForOnce_WithTheDevicesStoredSecret_AndSentWithEveryRequest()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new OnlineScope(backend.Address);
        int answered = 0;
        // Two calls start with no frame run between them, and a third follows once both are
        // answered. A single ask for all three shows that the session is shared and then reused.
        scope.Online.ServerGetTime((_, _) => answered++);
        scope.Online.ServerGetInbox(10, "EN", (_, _) => answered++);
        Assert.True(scope.RunUntil(() => answered == 2));
        scope.Online.ServerUpdateInbox(3, 2, (_, _, _) => answered++);
        Assert.True(scope.RunUntil(() => answered == 3));

        var ask = Assert.Single(backend.SessionAsks);
        // The scope has a new data folder, so this secret was stored during the test; the ask must
        // carry the same 64 characters.
        var secret = AppStore.Shared.GetString(PlayerSession.SecretKey);
        Assert.Equal("/session/device", ask.Path);
        Assert.Equal($"{{\"device_id\":\"{scope.DeviceId}\",\"secret\":\"{secret}\"}}", ask.Body);
        Assert.Equal(64, secret.Length);
        Assert.All(backend.Received, r => Assert.Equal(ScriptedBackend.Session, r.Headers[PlayerSession.HeaderName]));
        Assert.Equal(3, backend.Received.Count);
    }

    [Fact]
    public async Task WithoutASessionFromTheBackend_TheRequestStillGoes_AndFailsAsTheBackendAnswers()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        // Scripted before the device starts, so no ask can get the default session.
        backend.Script("/session/device", "not json", 500);
        using var scope = new OnlineScope(backend.Address);
        bool? ok = null;
        scope.Online.ServerGetTime((success, _) => ok = success);

        Assert.True(scope.RunUntil(() => ok != null));
        // The time path has no script and is answered 200 with "{}", so the call succeeds: the
        // failed ask costs the request only its header.
        Assert.True(ok);
        Assert.False(Assert.Single(backend.Received).Headers.ContainsKey(PlayerSession.HeaderName));
    }

    [Fact]
    public async Task BaseAddressEndingInSlash_GivesADoubleSlashBeforeThePath()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        // The base address and the path are joined as they stand. The backend trims leading
        // slashes when it sorts out session asks, so a doubled slash there does not add to
        // Received.
        using var scope = new OnlineScope(backend.Address + "/");
        bool answered = false;
        scope.Online.ServerGetTime((_, _) => answered = true);
        Assert.True(scope.RunUntil(() => answered));
        Assert.Equal("//cloudsave/?gettime", Assert.Single(backend.Received).Path);
    }

    [Fact]
    public async Task UpdateReferral_AndPromoCode_SendOnlyTheirMembers()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new OnlineScope(backend.Address);
        bool answered = false;
        scope.Online.ServerClaimPromoCode("u7", "WELCOME", (_, _) => answered = true);
        Assert.True(scope.RunUntil(() => answered));
        // Names are compared in document order and values are not, so a device_id added to this
        // record would fail here.
        using var body = JsonDocument.Parse(Assert.Single(backend.Received).Body);
        Assert.Equal(["user_id", "promocode", "os"], body.RootElement.EnumerateObject().Select(p => p.Name));
    }
}
