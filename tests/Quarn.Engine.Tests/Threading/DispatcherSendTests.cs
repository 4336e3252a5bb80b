using Quarn.Engine.Hosting;

namespace Quarn.Engine.Tests.Threading;

public sealed class DispatcherSendTests
{
    [Fact]
    public async Task Send_FromAnotherThread_RunsOnTheMainThreadAtTheNextPump()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var sender = Task.Run(() => host.World.Dispatcher.Send(_ => ranOn = Environment.CurrentManagedThreadId, null), TestContext.Current.CancellationToken);
        Assert.True(host.RunUntil(() => sender.IsCompleted, 10), "the sent work was not run");
        await sender;
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public async Task Send_ToAWorldThatEnded_FailsInsteadOfWaitingForGood()
    {
        var host = new HeadlessHost();
        var dispatcher = host.World.Dispatcher;
        host.Dispose();
        bool ran = false;
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Task.Run(() => dispatcher.Send(_ => ran = true, null), TestContext.Current.CancellationToken));
        Assert.Contains("ended", failure.Message, StringComparison.Ordinal);
        Assert.False(ran);
    }
}
