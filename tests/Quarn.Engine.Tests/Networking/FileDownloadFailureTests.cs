/*
 * Drives downloads that fail, are cancelled or are disposed midway, and checks both the reported
 * outcome and what is left on disk. Simple cases go through the Download helper, which runs one
 * transfer to its completion. Cases that must act in the middle of a transfer hold their own loop,
 * client and recorder, wait until the transfer has reached a known point, and then drop, cancel or
 * dispose. The server is shared by the class, so gated requests carry a fresh id.
 */
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>A failed or cancelled download never leaves a file that looks complete, and never throws.</summary>
public sealed class FileDownloadFailureTests(ScriptedServer server) : IClassFixture<ScriptedServer>, IDisposable
{
    private const string OldContent = "the previous version";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// An HTTP error reports its own status code, while a connection dropped without a usable
    /// answer reports 0.
    /// </summary>
    [Theory]
    [InlineData("/status/404", 404)]
    [InlineData("/status/500", 500)]
    [InlineData("/drop", 0)]
    public void FailedDownload_LeavesNoTargetFile(string path, int status)
    {
        var target = folder.File("bundle.bin");

        var completion = Download(server.Url(path), target);

        Assert.False(completion.Cancelled);
        var error = Assert.IsType<FileDownloadException>(completion.Error);
        Assert.Equal(status, error.StatusCode);
        // The folder started empty, so this rules out a partial file as well as the target.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// The target exists beforehand here, so a failure has to leave its old text, and only success
    /// may change it.
    /// </summary>
    [Theory]
    [InlineData("/ok", true)]
    [InlineData("/status/404", false)]
    [InlineData("/drop", false)]
    public void ExistingTarget_IsReplacedOnlyOnSuccess(string path, bool succeeds)
    {
        var target = folder.File("bundle.bin");
        File.WriteAllText(target, OldContent);

        var completion = Download(server.Url(path), target);

        Assert.Equal(succeeds, completion.Succeeded);
        Assert.Equal(succeeds ? ScriptedServer.OkText : OldContent, File.ReadAllText(target));
        Assert.False(File.Exists(target + ".part"));
    }

    [Fact]
    public void ConnectionDroppedMidBody_LeavesTheOldFileAndNoPart()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var id = Guid.NewGuid().ToString("N");
        var target = folder.File("bundle.bin");
        File.WriteAllText(target, OldContent);
        client.DownloadFileAsync(new Uri(server.Url($"/drop/{id}")), target);
        // Waits for progress first, so the drop happens after part of the body has arrived and not
        // before the response.
        Assert.True(loop.RunUntil(() => events.Progress.Count > 0), "no body arrived before the drop");

        // Lets the server go on with the held request, which then ends in the drop.
        server.OpenGate(id);

        Assert.True(loop.RunUntil(() => events.Completed.IsSet), "the dropped download did not complete");
        var error = Assert.IsType<FileDownloadException>(events.Completion.Error);
        Assert.Equal(0, error.StatusCode);
        Assert.Equal(OldContent, File.ReadAllText(target));
        Assert.False(File.Exists(target + ".part"));
    }

    [Fact]
    public void Cancel_LeavesNoFile_ReportsCancelled_AndClosesTheConnection()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var id = Guid.NewGuid().ToString("N");
        var target = folder.File("gated.bin");
        client.DownloadFileAsync(new Uri(server.Url($"/gated/{id}")), target);
        Assert.True(loop.RunUntil(() => events.Progress.Count > 0), "no progress before the cancel");
        // Shows that data goes to the .part file while the transfer runs. Without this check, the
        // empty folder at the end could also mean that nothing was ever written.
        Assert.True(File.Exists(target + ".part"));

        client.CancelAsync();

        Assert.True(loop.RunUntil(() => events.Completed.IsSet), "the cancelled download did not complete");
        Assert.True(events.Completion.Cancelled);
        // A cancel is reported through Cancelled alone, with no error beside it.
        Assert.Null(events.Completion.Error);
        Assert.Empty(Directory.GetFiles(folder.Path));
        // The server notices the closed connection in its own time, so this waits for it instead
        // of asserting at once.
        Assert.True(loop.RunUntil(() => server.Disconnected(id).IsCompleted), "the cancelled connection stayed open");
    }

    [Fact]
    public void Dispose_WhileRunning_CancelsAndRaisesNothing()
    {
        using var loop = new MainThreadLoop();
        // No using here, since the Dispose call below is the step under test.
        var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var id = Guid.NewGuid().ToString("N");
        client.DownloadFileAsync(new Uri(server.Url($"/gated/{id}")), folder.File("gated.bin"));
        // Makes sure the request has reached the server, so Dispose interrupts a running transfer.
        Assert.True(loop.RunUntil(() => server.Arrived(id).IsCompleted));

        client.Dispose();

        Assert.False(client.IsBusy);
        // Waits for the transfer to end and for the dispatcher to be empty. Otherwise a completion
        // still queued could be raised after the assert that there is none.
        Assert.True(loop.RunUntil(() => client.LastTransfer.IsCompleted && loop.Dispatcher.Pending == 0));
        Assert.Empty(events.Completions);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void RefusedPort_CompletesWithANetworkError()
    {
        var completion = Download($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ok", folder.File("x.bin"));

        var error = Assert.IsType<FileDownloadException>(completion.Error);
        Assert.Equal(0, error.StatusCode);
        // The socket failure is kept as the inner exception, so the cause isn't lost behind the
        // general message.
        Assert.IsType<HttpRequestException>(error.InnerException);
        Assert.Contains("Cannot connect to destination host", error.Message);
    }

    /// <summary>
    /// One target lies in a folder that doesn't exist, the other is a folder itself. Both must
    /// surface through the completion event, not as an exception from the call that starts the
    /// download.
    /// </summary>
    [Theory]
    [InlineData("missing-folder/x.bin")]
    [InlineData("")]
    public void UnwritableTarget_CompletesWithAnError(string relative)
    {
        var target = relative.Length == 0 ? folder.Path : folder.File(relative); // "" aims at the folder itself

        var completion = Download(server.Url("/ok"), target);

        Assert.IsType<FileDownloadException>(completion.Error);
        Assert.True(Directory.Exists(folder.Path));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void UnsupportedScheme_CompletesWithAnError()
    {
        // The Uri itself is valid, so the refusal comes from the client and arrives as a
        // completion.
        var completion = Download("ftp://127.0.0.1/file.bin", folder.File("x.bin"));

        Assert.IsType<FileDownloadException>(completion.Error);
    }

    /// <summary>
    /// Runs one download to its end and returns its only completion. The loop is created before the
    /// client and disposed after it, as using declarations unwind in reverse order. Fails the test
    /// if no completion comes or if more than one was raised.
    /// </summary>
    private static FileDownloadCompletedEventArgs Download(string url, string target)
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        client.DownloadFileAsync(new Uri(url), target);
        Assert.True(loop.RunUntil(() => events.Completed.IsSet), $"the download of {url} did not complete");
        return events.Completion;
    }
}
