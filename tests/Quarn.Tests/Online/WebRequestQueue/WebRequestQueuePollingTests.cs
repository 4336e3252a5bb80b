/*
 * Pins down when the request queue polls, in what order requests finish, and how its single
 * routine starts and ends. Queueing while idle starts the routine, which polls at once and then
 * every 0.1 s of game time until no request is left; queueing while it runs only adds to its list.
 * The tests step game time by hand through HeadlessHost, while transfers to the loopback server
 * take real time. Very short frames therefore let the network catch up without reaching the next
 * poll, and a single 0.1 s frame then triggers exactly one pass.
 */
using QuarnFramework;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework.Online;
using static QuarnTests.Online.WebRequestQueue.QueueCalls;

namespace QuarnTests.Online.WebRequestQueue;

/// <summary>One routine polls the running requests: at once, then every 0.1 s of game time, while any runs.</summary>
[Collection(typeof(ClassWideState))]
public sealed class WebRequestQueuePollingTests(QueueServer server) : IClassFixture<QueueServer>
{
    private static WebRequestManager Web => Quarn.Web;

    [Fact]
    public void FirstPoll_RunsInsideTheQueueCall_TheNextAfterATenthOfASecond()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        // The hanging route keeps the request running, so each poll adds one progress report and
        // heard.Progress.Count counts the polls.
        Web.DownloadFile(server.HangUrl(out _), 10, heard.OnData, heard.OnProgress, heard.OnFailure);

        Assert.Single(heard.Progress);
        Assert.True(Web.isProcessing);
        // Five frames make 5/60 = 0.083 s, still short of the 0.1 s interval; the sixth reaches
        // it.
        for (int i = 0; i < 5; i++)
            host.StepFrame(1f / 60);
        Assert.Single(heard.Progress);
        host.StepFrame(1f / 60);
        Assert.Equal(2, heard.Progress.Count);
        Assert.Equal(1, host.World.RunningRoutines);
    }

    [Fact]
    public void Routine_EndsWithTheLastRequest_AndTheNextRequestStartsAnother()
    {
        using var host = new HeadlessHost();
        var first = new Heard();
        var second = new Heard();

        Web.GetAPIContent(server.Url("/status/200"), null, null, 10, first.OnText, first.OnFailure);
        Assert.True(host.RunUntil(() => first.Calls > 0));
        // The callback is heard while the routine is still inside its pass, so it needs a little
        // more game time to find the list empty and end.
        host.Run(0.2);

        Assert.False(Web.isProcessing);
        Assert.Equal(0, host.World.RunningRoutines);

        // The new request must start a routine of its own, since the earlier one has ended;
        // without it the request would not be polled.
        Web.GetAPIContent(server.Url("/status/202"), null, null, 10, second.OnText, second.OnFailure);
        Assert.True(Web.isProcessing);
        Assert.True(host.RunUntil(() => second.Calls > 0));
        Assert.Equal(1, second.Successes);
    }

    [Fact]
    public void RequestsEndingInTheSamePass_FinishLatestFirst()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        // Each lambda captures its own name, as a foreach variable is new in each round. A failure
        // would be recorded under a different text and so break the order check too.
        foreach (var name in new[] { "a", "b", "c" })
            Web.GetAPIContent(server.Url("/status/200"), null, null, 10, _ => order.Add(name), () => order.Add(name + " failed"));

        // Let every answer arrive while game time stands almost still, so that no pass runs before all are done.
        Assert.True(host.RunUntil(() => Web.requests.All(r => r.request.IsDone), timeoutSeconds: 0.05, fps: 100_000));
        // All transfers are done, yet no callback has run: completion is noticed only by a pass.
        Assert.Empty(order);
        host.StepFrame(0.1f);

        Assert.Equal(["c", "b", "a"], order);
    }

    [Fact]
    public void RequestQueuedByACallback_JoinsTheRunningRoutine_AndIsPolledOnTheNextPass()
    {
        using var host = new HeadlessHost();
        var second = new Heard();
        // Starts at -1, a value no routine count can have, so the later check also proves that the
        // callback ran.
        int routinesInCallback = -1;
        var first = new Heard
        {
            Then = () =>
            {
                Web.DownloadFile(server.HangUrl(out _), 10, second.OnData, second.OnProgress, second.OnFailure);
                routinesInCallback = host.World.RunningRoutines;
            },
        };

        Web.GetAPIContent(server.Url("/status/200"), null, null, 10, first.OnText, first.OnFailure);
        Assert.True(host.RunUntil(() => first.Calls > 0));

        Assert.Equal(1, routinesInCallback);
        // Queueing inside a pass does not poll at once, in contrast to queueing on an idle queue,
        // so no progress is reported until the next pass.
        Assert.Empty(second.Progress);
        host.StepFrame(0.1f);
        Assert.Single(second.Progress);
        Assert.Equal(1, host.World.RunningRoutines);
    }

    [Fact]
    public void FailureCallbacks_ThatRetry_RunOneAttemptAfterAnother()
    {
        using var host = new HeadlessHost();
        // The refused connection makes each attempt fail, which drives the retry from inside the
        // failure callback.
        var url = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/larabackend/api/getProject";
        int attempts = 0;
        int mostRoutines = 0;
        void Attempt()
        {
            attempts++;
            Web.GetAPIContent(url, "{}", null, 10, _ => { }, () =>
            {
                // Measured inside the callback, where a retry that started its own routine would
                // be seen as a second one from the next failure on.
                mostRoutines = Math.Max(mostRoutines, host.World.RunningRoutines);
                if (attempts < 3)
                    Attempt();
            });
        }

        Attempt();
        host.RunUntil(() => !Web.isProcessing);

        Assert.Equal(3, attempts);
        Assert.Equal(1, mostRoutines);
    }

    /// <summary>
    /// Mixes the ways a request can end: accepted and refused statuses, a broken transfer, an
    /// invalid address, its own time-out, and a time-out of 0 that fails inside the queue call
    /// itself.
    /// </summary>
    [Fact]
    public void EveryRequest_HearsExactlyOneCallback()
    {
        using var host = new HeadlessHost();
        var requests = new (RequestKind Kind, string Url, float Timeout)[]
        {
            (RequestKind.Api, server.Url("/status/200"), 10),
            (RequestKind.Api, server.Url("/status/202"), 10),
            (RequestKind.Api, server.Url("/status/404"), 10),
            (RequestKind.Api, server.Url("/drop"), 10),
            (RequestKind.Api, server.HangUrl(out _), 0.3f),
            (RequestKind.Api, server.HangUrl(out _), 0),
            (RequestKind.Download, server.Url("/bytes"), 10),
            (RequestKind.Download, server.Url("/status/500"), 10),
            (RequestKind.Download, server.HangUrl(out _), 0.4f),
            (RequestKind.Download, "no url", 10),
            (RequestKind.Upload, server.Url("/upload"), 10),
            (RequestKind.Upload, server.HangUrl(out _), 0.2f),
        };
        // One Heard per request, matched by index, so a callback delivered to the wrong caller
        // shows up as a wrong count.
        var heard = requests.Select(_ => new Heard()).ToArray();

        for (int i = 0; i < requests.Length; i++)
            Queue(requests[i].Kind, requests[i].Url, requests[i].Timeout, heard[i]);
        Assert.True(host.RunUntil(() => heard.All(h => h.Calls > 0)));
        // Runs well past the longest of the short time-outs, 0.4 s, so that a request which was
        // answered or timed out could still show a second callback.
        host.Run(1);

        Assert.All(heard, h => Assert.Equal(1, h.Calls));
        Assert.Empty(Web.requests);
    }

    [Fact]
    public void FailingCallback_IsLogged_WithoutTheHeaders_AndTheQueueGoesOn()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var secret = new Dictionary<string, string> { ["x-api-key"] = "secret-" + Guid.NewGuid() };
        var sibling = new Heard();
        var later = new Heard();
        // There is no failure callback here, so the log is where the exception can be noticed.
        Web.GetAPIContent(server.Url("/status/200"), null, secret, 10, _ => throw new InvalidOperationException("bad answer"), null);
        Web.GetAPIContent(server.Url("/status/200"), null, null, 10, sibling.OnText, sibling.OnFailure);

        Assert.True(host.RunUntil(() => sibling.Calls > 0));
        // Queued after the exception, this request shows that the queue still accepts and finishes
        // work, beyond the sibling that was already in it.
        Web.GetAPIContent(server.Url("/status/202"), null, null, 10, later.OnText, later.OnFailure);
        Assert.True(host.RunUntil(() => later.Calls > 0));

        Assert.Equal((1, 1), (sibling.Successes, later.Successes));
        Assert.Contains(log.Lines, m => m.Level == LogLevel.Exception && m.Text.Contains("bad answer") && m.Text.Contains("/status/200"));
        // The stack trace is searched as well as the text, since the header value must not reach
        // the log by either way. The value is unique to this run, so a match could come only from
        // this request.
        Assert.DoesNotContain(log.Lines, m => (m.Text + m.StackTrace).Contains(secret["x-api-key"]));
    }

    [Fact]
    public void DestroyedManager_StopsItsTransfers_AndANewOneTakesOver()
    {
        using var host = new HeadlessHost();
        // Web reads Quarn.Web anew on each use, so the old manager has to be kept here to be
        // destroyed and compared later.
        var old = Web;
        var heard = new Heard();
        old.GetAPIContent(server.HangUrl(out var id), null, null, 30, _ => { }, null);
        // The request must have reached the server before the manager is destroyed; otherwise
        // there would be no connection whose end could be observed.
        Assert.True(host.RunUntil(() => server.Arrived(id).IsCompleted, timeoutSeconds: 0.05, fps: 100_000));

        SceneObject.Destroy(old.SceneObject);
        host.StepFrame();

        Assert.True(host.RunUntil(() => server.Disconnected(id).IsCompleted), "the destroyed manager left its request running");
        Assert.NotSame(old, Web);
        Web.GetAPIContent(server.Url("/status/200"), null, null, 10, heard.OnText, heard.OnFailure);
        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal(1, heard.Successes);
    }

    [Theory]
    [InlineData(RequestKind.Download)]
    [InlineData(RequestKind.Upload)]
    public void Progress_RisesToOne_BeforeSuccess(RequestKind kind)
    {
        using var host = new HeadlessHost();
        float? progressAtSuccess = null;
        Heard? heard = null;
        // The callback reads the last progress value at the moment of success. The variable is
        // declared first because the lambda refers to the object being created.
        heard = new Heard { Then = () => progressAtSuccess = heard!.Progress[^1] };

        if (kind == RequestKind.Download)
            Web.DownloadFile(server.Url("/bytes"), 10, heard.OnData, heard.OnProgress, heard.OnFailure);
        else
            Web.UploadFile(server.Url("/upload"), "file", QueueServer.Bytes, "big.bin", 10, heard.OnDone, heard.OnProgress, heard.OnFailure);
        Assert.True(host.RunUntil(() => heard.Calls > 0));

        Assert.Equal(1, heard.Successes);
        Assert.Equal(1f, progressAtSuccess);
        // Comparing with a sorted copy proves that progress does not fall; equal neighbours are
        // allowed, as a poll may find nothing new.
        Assert.Equal(heard.Progress.Order(), heard.Progress);
        Assert.All(heard.Progress, p => Assert.InRange(p, 0f, 1f));
    }
}
