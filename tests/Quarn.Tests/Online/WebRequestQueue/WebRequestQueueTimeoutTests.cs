using QuarnFramework;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework.Online;
using static QuarnTests.Online.WebRequestQueue.QueueCalls;

namespace QuarnTests.Online.WebRequestQueue;

/// <summary>A request that hangs fails by its own time-out in game time, or by the engine's in whole seconds.</summary>
[Collection(typeof(ClassWideState))]
public sealed class WebRequestQueueTimeoutTests(QueueServer server) : IClassFixture<QueueServer>
{
    private static WebRequestManager Web => Quarn.Web;

    [Theory]
    [InlineData(RequestKind.Api, 0.5f, 5)]
    [InlineData(RequestKind.Download, 0.25f, 3)]
    [InlineData(RequestKind.Upload, 0.95f, 10)]
    public void Timeout_FailsAtTheFirstPollPastIt_AndStopsTheTransfer(RequestKind kind, float timeout, int passes)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        Queue(kind, server.HangUrl(out var id), timeout, heard);
        // Wait for the request to reach the server while game time stays below the next poll.
        Assert.True(host.RunUntil(() => server.Arrived(id).IsCompleted, timeoutSeconds: 0.04, fps: 100_000));
        for (int i = 1; i < passes; i++)
            host.StepFrame(0.1f);
        Assert.Equal(0, heard.Calls);

        host.StepFrame(0.1f);

        Assert.Equal((0, 1), (heard.Successes, heard.Failures));
        Assert.True(host.RunUntil(() => server.Disconnected(id).IsCompleted), "the timed-out request was not stopped");
        Assert.Equal(1, heard.Calls);
    }

    [Fact]
    public void TimeoutOfZero_FailsInsideTheQueueCall()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        Web.GetAPIContent(server.HangUrl(out _), null, null, 0, heard.OnText, heard.OnFailure);

        Assert.Equal((0, 1), (heard.Successes, heard.Failures));
        Assert.Empty(Web.requests);
    }

    [Fact]
    public void EngineTimeout_IsTheTimeoutCutToWholeSeconds()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        double start = Time.Now;

        // 1.9 s: the engine request gives up after 1 real second. Frames of 1 ms of game time keep the
        // wrapper's own 1.9 s far away, so only the engine's time-out can end it.
        Web.GetAPIContent(server.HangUrl(out _), null, null, 1.9f, heard.OnText, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0, timeoutSeconds: 1.8, fps: 1000), "the engine's own time-out did not strike");
        Assert.Equal(1, heard.Failures);
        Assert.True(Time.Now - start < 1.9);
    }

    [Theory]
    [InlineData(RequestKind.Api, 1.9f, 1)]
    [InlineData(RequestKind.Api, 0.5f, 0)]
    [InlineData(RequestKind.Download, 10.7f, 10)]
    [InlineData(RequestKind.Api, 1e9f, 30 * 24 * 3600)]
    [InlineData(RequestKind.Upload, 10f, 0)]
    public void EngineRequest_GetsTheWholeSecondsOfTheTimeout_ExceptUploads(RequestKind kind, float timeout, int engineTimeout)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        Queue(kind, server.HangUrl(out _), timeout, heard);

        Assert.Equal(engineTimeout, Assert.Single(Web.requests).request.Timeout);
    }
}
