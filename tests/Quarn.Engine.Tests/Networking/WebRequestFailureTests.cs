/*
 * Drives web requests into situations that yield no complete answer, such as timeouts, aborts,
 * refused or broken connections, untrusted certificates and unusable addresses, and checks the
 * error each one reports. One test goes the other way and shows that a slow answer succeeds
 * without a timeout. Tests that interrupt a running request use a fresh id in the route, then ask
 * the shared server whether that connection arrived, was closed or may proceed. Waiting on such a
 * signal, not on a fixed delay, puts the interruption at a known point.
 */
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>A request that gets no answer ends as a network error with a clear text, never as an exception.</summary>
public sealed class WebRequestFailureTests(ScriptedServer server) : IClassFixture<ScriptedServer>
{
    [Fact]
    public void HangingServer_WithOneSecondTimeout_EndsWithTimeout()
    {
        using var loop = new MainThreadLoop();
        var id = Guid.NewGuid().ToString("N");
        using var request = WebRequest.Get(server.Url($"/hang/{id}"));
        // The value is in seconds and has to be set before Send; /hang gives no answer, so the
        // timeout is what ends the request.
        request.Timeout = 1;
        loop.Complete(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal(WebRequestError.Timeout, request.ErrorKind);
        Assert.StartsWith("Request timeout", request.Error);
        Assert.Equal(0, request.StatusCode);
        // Reporting the timeout is not enough: the client must also close the connection, which
        // the server notices a little later, hence the further pumping.
        Assert.True(loop.RunUntil(() => server.Disconnected(id).IsCompleted), "the timed-out connection stayed open");
    }

    [Fact]
    public void SlowServer_WithNoTimeout_Completes()
    {
        using var loop = new MainThreadLoop();
        using var request = WebRequest.Get(server.Url("/slow"));
        // Zero turns the timeout off. The expected text is rebuilt from the server's own chunk
        // count, "chunk 0" to "chunk 11".
        request.Timeout = 0;
        loop.Complete(request);

        Assert.False(request.IsNetworkError);
        Assert.Equal(string.Concat(Enumerable.Range(0, ScriptedServer.SlowChunks).Select(i => $"chunk {i}\n")), request.Text);
    }

    [Fact]
    public void Abort_WhileRunning_EndsAtOnceAndClosesTheConnection()
    {
        using var loop = new MainThreadLoop();
        var id = Guid.NewGuid().ToString("N");
        using var request = WebRequest.Get(server.Url($"/hang/{id}"));
        request.Send();
        // Aborting before the request has reached the server would test a different case, so the
        // test waits for its arrival.
        Assert.True(loop.RunUntil(() => server.Arrived(id).IsCompleted), "the request never reached the server");

        request.Abort();

        // Nothing is pumped between Abort and this check, so the request must already be finished
        // when Abort returns.
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal(WebRequestError.Aborted, request.ErrorKind);
        Assert.Equal("Request aborted", request.Error);
        Assert.True(loop.RunUntil(() => server.Disconnected(id).IsCompleted), "the aborted connection stayed open");
        // Checked again after pumping, because the cancelled transfer may still report back and
        // must not overwrite the first outcome.
        Assert.Equal(WebRequestError.Aborted, request.ErrorKind);
    }

    [Fact]
    public void Dispose_WhileRunning_Aborts()
    {
        using var loop = new MainThreadLoop();
        var id = Guid.NewGuid().ToString("N");
        // Not declared with using, since the call to Dispose is the step under test; the error
        // kind has to stay readable after it.
        var request = WebRequest.Get(server.Url($"/hang/{id}"));
        request.Send();
        Assert.True(loop.RunUntil(() => server.Arrived(id).IsCompleted), "the request never reached the server");

        request.Dispose();

        Assert.Equal(WebRequestError.Aborted, request.ErrorKind);
        Assert.True(loop.RunUntil(() => server.Disconnected(id).IsCompleted), "the disposed request's connection stayed open");
    }

    [Fact]
    public void RefusedPort_IsNetworkError()
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ok"));

        Assert.True(request.IsNetworkError);
        Assert.Equal(WebRequestError.ConnectionFailed, request.ErrorKind);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Data);
    }

    /// <summary>
    /// The route announces 100,000 bytes and sends 1,000 before breaking off. Although an answer
    /// had begun, the request ends with status 0 and no partial data.
    /// </summary>
    [Fact]
    public void DroppedConnection_IsNetworkError()
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get(server.Url("/drop")));

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void ConnectionDroppedMidBody_IsNetworkError()
    {
        using var loop = new MainThreadLoop();
        var id = Guid.NewGuid().ToString("N");
        using var request = WebRequest.Get(server.Url($"/drop/{id}"));
        request.Send();
        // Progress above zero proves that part of the body has arrived. Opening the gate only then
        // makes the drop fall in the middle of the body and not before it, which is what
        // ConnectionLost reports.
        Assert.True(loop.RunUntil(() => request.DownloadProgress > 0), "no body arrived before the drop");

        server.OpenGate(id);

        Assert.True(loop.RunUntil(() => request.IsDone));
        Assert.Equal(WebRequestError.ConnectionLost, request.ErrorKind);
        Assert.StartsWith("Connection lost", request.Error);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void UntrustedCertificate_IsNetworkError()
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get(server.SecureUrl("/ok")));

        Assert.True(request.IsNetworkError);
        Assert.Equal(WebRequestError.SecureConnectionFailed, request.ErrorKind);
    }

    /// <summary>
    /// The rows cover text that is no address, a path without a host, and a well-formed address
    /// whose scheme is not supported.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    public void UnusableUrl_IsNetworkErrorAtSend(string url)
    {
        using var request = WebRequest.Get(url);

        // No loop is pumped here: an unusable address must end the request inside Send, without an
        // exception.
        request.Send();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestError.InvalidUrl, request.ErrorKind);
        Assert.Contains(url, request.Error);
    }

    [Fact]
    public void AbortBeforeSend_EndsTheRequestAndSendStartsNothing()
    {
        using var request = WebRequest.Get(server.Url("/ok"));

        request.Abort();
        // Send after Abort still returns an operation, already done, so a caller waiting on it
        // does not wait forever.
        var operation = request.Send();

        Assert.True(operation.IsDone);
        Assert.Equal(WebRequestError.Aborted, request.ErrorKind);
    }

    [Fact]
    public void SendTwice_ReturnsTheSameOperation_AndChangesAfterSendAreRefused()
    {
        using var loop = new MainThreadLoop();
        using var request = WebRequest.Get(server.Url("/ok"));

        var first = request.Send();

        Assert.Same(first, request.Send());
        Assert.Same(request, first.Request);
        // Settings are frozen once the request is sent, because a late change could not reliably
        // reach a transfer already under way.
        Assert.Throws<InvalidOperationException>(() => request.Timeout = 5);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("x-late", "1"));
        // Lets the request finish before the using declarations dispose it and the loop.
        Assert.True(loop.RunUntil(() => first.IsDone));
    }
}
