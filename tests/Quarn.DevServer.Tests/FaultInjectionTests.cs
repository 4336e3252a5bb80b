/*
 * Sets faults through the admin endpoint and checks how the player endpoints then misbehave and
 * recover. The faults live in the server, which the tests share through the fixture, so one that
 * is left in place can reach a later test on the same path. A fault with times ends by itself
 * after that many requests, and one without it stays until a reset. Tests therefore use a count, a
 * reset or a path that the others leave alone.
 */
using System.Net;
using QuarnDevServer.Faults;
using QuarnDevServer.Tests.Support;
using QuarnFramework.Online;
using QuarnWire.Faults;

namespace QuarnDevServer.Tests;

/// <summary>Faults are per path, so each test uses a path of its own: these tests may run in any order.</summary>
public sealed class FaultInjectionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private Task<FaultList> SetFault(FaultSetting fault) => server.Call<FaultList>("/admin/faults", fault);

    [Fact]
    public async Task AStatusFault_AnswersThatStatus_UntilReset()
    {
        await SetFault(new FaultSetting { path = "/leaderboard/?list", status = 503 });
        using var faulted = await server.Send("/leaderboard/?list", "{\"limit\": 1}");
        // The request names no path, so the reset is not limited to the fault set above.
        await server.Call<FaultList>("/admin/faults/reset", new Wire.NoFields());
        using var healed = await server.Send("/leaderboard/?list", "{\"limit\": 1}");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.StatusCode);
        Assert.Equal(HttpStatusCode.OK, healed.StatusCode);
    }

    [Fact]
    public async Task ADropFault_ClosesTheConnectionWithoutAnswer()
    {
        await SetFault(new FaultSetting { path = "/larabackend/api/getProject", drop = true, times = 1 });

        // A dropped connection has no status to check; HttpClient reports it as an exception. The
        // count of one is used up here, so the next request gets its normal answer.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => server.Send("/larabackend/api/getProject", "{}"));
        using var next = await server.Send("/larabackend/api/getProject", "{}");
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task AGarbageFault_AnswersABodyNoRecordReads()
    {
        await SetFault(new FaultSetting { path = "/inbox/?list", garbage = true, times = 1 });

        using var response = await server.Send("/inbox/?list", "{\"device_id\": \"d\", \"limit\": 5}");
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The status stays 200, so a client finds out only when it tries to read the body.
        Assert.False(Wire.WireJson.TryRead<GetInboxResponse>(text, out _, out _));
    }

    [Fact]
    public async Task ADelayFault_HoldsTheAnswerBack()
    {
        await SetFault(new FaultSetting { path = "/leaderboard/?list", delay_ms = 60_000, times = 1 });
        // The client gives up after 300 ms against a delay of 60 seconds, so the test proves the
        // hold without sitting through it. HttpClient reports its own timeout as a
        // TaskCanceledException.
        using var impatient = new HttpClient { BaseAddress = server.Server.BaseAddress, Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAnyAsync<TaskCanceledException>(() =>
            TestServer.Send(impatient, "/leaderboard/?list", "{\"limit\": 1}", server.ApiKey));
    }

    [Fact]
    public async Task ADelayAlone_StillGivesTheNormalAnswer()
    {
        // Only a delay is set, with no status, so the request must still go on to the real
        // endpoint once the wait is over.
        await SetFault(new FaultSetting { path = "/liveops/?list", delay_ms = 1, times = 1 });
        var answer = await server.Call<GetDailyEventResponse>("/liveops/?list", new GetDailyEventRequest());
        Assert.Equal(0, answer.error);
    }

    [Fact]
    public async Task AFaultWithACount_AppliesThatOftenThenEnds()
    {
        // The star covers the paths below /social/, so the calls to /social/login use up the
        // count.
        await SetFault(new FaultSetting { path = "/social/*", status = 500, times = 2 });

        var statuses = new List<HttpStatusCode>();
        // One request more than the count: the first two fail and the third shows that the fault
        // has ended.
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.Send("/social/login", "{\"device_id\": \"d\"}");
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task AFaultOnOnePath_LeavesTheOthersAlone()
    {
        // No count and no reset, so this fault outlives the test; no other test here calls
        // /push/poll.
        await SetFault(new FaultSetting { path = "/push/poll", status = 502 });
        using var other = await server.Send("/push/register", "{\"device_id\": \"d\", \"token\": \"t\"}");
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    /// <summary>
    /// Each body breaks one rule: a path must start with a slash, must not be the fault endpoint
    /// itself, a status must be a real HTTP one, and a delay cannot be negative.
    /// </summary>
    [Theory]
    [InlineData("{\"path\": \"no-slash\", \"status\": 500}")]
    [InlineData("{\"path\": \"/admin/faults\", \"status\": 500}")]
    [InlineData("{\"path\": \"/x\", \"status\": 42}")]
    [InlineData("{\"path\": \"/x\", \"delay_ms\": -1}")]
    public async Task AFaultThatMakesNoSense_Is400(string body)
    {
        using var response = await server.Send("/admin/faults", body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
