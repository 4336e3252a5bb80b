/*
 * Checks that work sent to a world's dispatcher from another thread runs on the thread that steps
 * the host, and that sending to a disposed world throws instead of blocking.
 */
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Threading;

public sealed class DispatcherSendTests
{
    // a thread of its own: a pool thread could be the test's own, which counts as the main thread and runs at once
    private static Task OnAnotherThread(Action action) =>
        Task.Factory.StartNew(action, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    [Fact]
    public async Task Send_FromAnotherThread_RunsOnTheMainThreadAtTheNextPump()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var sender = OnAnotherThread(() => host.World.Dispatcher.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Pump first, await second: the sender finishes only after a frame has run its work, so
        // awaiting it before this loop would hang the test.
        Assert.True(host.RunUntil(() => sender.IsCompleted, 10), "the sent work was not run");
        await sender;
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public async Task Send_ToAWorldThatEnded_FailsInsteadOfWaitingForGood()
    {
        var host = new HeadlessHost();
        // Fetched while the host is alive, so that the send below tests the dispatcher and not
        // access to a disposed host.
        var dispatcher = host.World.Dispatcher;
        host.Dispose();
        bool ran = false;
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => OnAnotherThread(() => dispatcher.Send(_ => ran = true, null)));
        Assert.Contains("ended", failure.Message, StringComparison.Ordinal);
        Assert.False(ran);
    }
}
