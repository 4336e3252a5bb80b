using System.Diagnostics;
using QuarnEngine.Networking;
using QuarnEngine.Threading;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>
/// Makes the test thread the engine's main thread: a <see cref="MainThreadDispatcher"/> installed as its
/// synchronisation context, pumped in a loop bounded in real time. These tests wait for real loopback I/O; the
/// bound only keeps a broken test from hanging, nothing asserts how long anything took.
/// </summary>
internal sealed class MainThreadLoop : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private readonly SynchronizationContext? previous = SynchronizationContext.Current;

    public MainThreadLoop() => SynchronizationContext.SetSynchronizationContext(Dispatcher);

    public MainThreadDispatcher Dispatcher { get; } = new();

    public int ThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Pumps until <paramref name="condition"/> holds (checked after each pump); false if the bound passed first.</summary>
    public bool RunUntil(Func<bool> condition, Action? afterPump = null) => Wait(condition, () =>
    {
        Dispatcher.Pump();
        afterPump?.Invoke();
    });

    /// <summary>Sends <paramref name="request"/> and pumps until it is done.</summary>
    public WebRequest Complete(WebRequest request)
    {
        request.Send();
        Assert.True(RunUntil(() => request.IsDone), $"{request.Method} {request.Url} was not done within {Bound}");
        return request;
    }

    /// <summary>Waits, without pumping, until <paramref name="condition"/> holds; false if the bound passed first.</summary>
    public static bool WaitWithoutPumping(Func<bool> condition) => Wait(condition, () => { });

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);

    private static bool Wait(Func<bool> condition, Action step)
    {
        var elapsed = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            step();
            if (condition())
                return true;
            if (elapsed.Elapsed > Bound)
                return false;
            spin.SpinOnce(); // yields the CPU to the I/O threads while waiting
        }
    }
}
