/*
 * Checks when a web request's state becomes visible to its caller, and how its upload and download
 * progress move. One scripted server is shared by the tests of the class through the fixture,
 * while each test makes its own request. Most tests also make a main-thread loop and drive it
 * until a condition holds, collecting a progress sample as they go. The samples are then checked
 * for their first and last values and, where progress climbs in steps, by AssertNeverFalls.
 */
using System.Security.Cryptography;
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>What the caller observes changes only at the main thread's pump; progress runs from 0 to 1 and never falls.</summary>
public sealed class WebRequestObservationTests(ScriptedServer server) : IClassFixture<ScriptedServer>
{
    [Fact]
    public void FinishedTransfer_IsSeenOnlyAtThePump()
    {
        using var loop = new MainThreadLoop();
        using var request = WebRequest.Get(server.Url("/ok"));
        request.Send();

        // The wait watches the transfer itself and does not pump, so the network side is finished
        // while the caller still reads the initial values below.
        Assert.True(MainThreadLoop.WaitWithoutPumping(() => request.Transfer.IsCompleted), "the transfer did not end");
        Assert.False(request.IsDone);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Data);
        Assert.Equal(0f, request.DownloadProgress);

        loop.Dispatcher.Pump();

        Assert.True(request.IsDone);
        Assert.Equal(200, request.StatusCode);
    }

    [Fact]
    public void WithoutContext_ResultsAreSetByThePool()
    {
        // Nothing pumps in this test, so IsDone can only turn true if the completing thread sets
        // the results itself.
        using var noContext = new NoContext();
        using var request = WebRequest.Get(server.Url("/ok"));
        request.Send();

        Assert.True(MainThreadLoop.WaitWithoutPumping(() => request.IsDone), "the request was not done");
        Assert.Equal(200, request.StatusCode);
    }

    [Fact]
    public void DownloadProgress_RisesMonotonicallyFromZeroToOne()
    {
        using var loop = new MainThreadLoop();
        // The server outlives a single test, so a fresh id gives this request a gate of its own.
        var id = Guid.NewGuid().ToString("N");
        using var request = WebRequest.Get(server.Url($"/gated/{id}"));
        var samples = new List<float> { request.DownloadProgress };
        request.Send();

        // With the gate shut the body stops halfway, so progress rests at exactly 0.5 and the
        // request cannot finish before OpenGate.
        Assert.True(loop.RunUntil(() => request.DownloadProgress >= 0.5f, () => samples.Add(request.DownloadProgress)),
            "the first half never showed as progress");
        Assert.False(request.IsDone);
        Assert.Equal(0.5f, request.DownloadProgress);

        server.OpenGate(id);
        Assert.True(loop.RunUntil(() => request.IsDone, () => samples.Add(request.DownloadProgress)));

        Assert.Equal(ScriptedServer.GatedBody, request.Data);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[^1]);
        AssertNeverFalls(samples);
    }

    [Fact]
    public void UnknownLength_DownloadProgressIsZeroUntilDone()
    {
        using var loop = new MainThreadLoop();
        using var request = WebRequest.Get(server.Url("/unsized"));
        var samples = new List<float>();
        request.Send();

        Assert.True(loop.RunUntil(() => request.IsDone, () => samples.Add(request.DownloadProgress)));

        Assert.Equal(ScriptedServer.UnsizedBody, request.Data);
        // Without a length there is no fraction to report. The slice leaves out the last sample,
        // so RunUntil must take exactly one sample after completion.
        Assert.All(samples[..^1], p => Assert.Equal(0f, p));
        Assert.Equal(1f, samples[^1]);
    }

    [Fact]
    public void UploadProgress_RisesMonotonicallyToOne()
    {
        var file = RandomNumberGenerator.GetBytes(4 * 1024 * 1024);
        using var loop = new MainThreadLoop();
        using var request = WebRequest.PostMultipart(server.Url("/upload"), "file", file, "big.bin");
        var samples = new List<float> { request.UploadProgress };
        request.Send();

        Assert.True(loop.RunUntil(() => request.IsDone, () => samples.Add(request.UploadProgress)));

        Assert.Equal(200, request.StatusCode);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[^1]);
        AssertNeverFalls(samples);
    }

    [Fact]
    public void FailedRequest_EndsWithFullProgress()
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get(server.Url("/drop")));

        // Full progress does not mean success: a dropped connection also ends at 1, and
        // IsNetworkError tells the two apart.
        Assert.True(request.IsNetworkError);
        Assert.Equal(1f, request.UploadProgress);
        Assert.Equal(1f, request.DownloadProgress);
    }

    private static void AssertNeverFalls(List<float> samples)
    {
        // Starting at 1 gives each sample a predecessor. Equal neighbours pass, since progress may
        // stand still between pumps.
        for (int i = 1; i < samples.Count; i++)
            Assert.True(samples[i] >= samples[i - 1], $"progress fell from {samples[i - 1]} to {samples[i]} at sample {i}");
        Assert.All(samples, p => Assert.InRange(p, 0f, 1f));
    }
}
