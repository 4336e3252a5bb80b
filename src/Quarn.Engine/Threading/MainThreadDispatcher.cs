using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace QuarnEngine.Threading;

/// <summary>
/// The main thread's <see cref="SynchronizationContext"/>: work posted from any thread runs at one fixed point
/// of the frame (after the clocks advance, before input and updates), on the thread that pumps it.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "posted is set from any thread, also after the world ended; "
    + "it is only waited on with a time-out, so it never makes the kernel event that disposing would free")]
public sealed class MainThreadDispatcher : SynchronizationContext
{
    // how often a thread blocked in Send looks whether the dispatcher was closed
    private static readonly TimeSpan sendCheckInterval = TimeSpan.FromMilliseconds(50);

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly ManualResetEventSlim posted = new(false);
    private int mainThreadId;
    private volatile bool closed;

    /// <summary>Creates a dispatcher whose main thread is the calling thread.</summary>
    public MainThreadDispatcher() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that pumps this dispatcher.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of work items waiting for the next pump.</summary>
    public int Pending => queue.Count;

    /// <summary>Makes the calling thread the main thread (a host that runs its loop on another thread calls this).</summary>
    public void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        queue.Enqueue((d, state));
        posted.Set();
    }

    /// <summary>Queues <paramref name="action"/> for the next pump.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!).Invoke(), action));
        posted.Set();
    }

    /// <summary>Blocks until work is posted or <paramref name="timeout"/> passes; true when work is waiting.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!queue.IsEmpty)
            return true;
        posted.Wait(timeout);
        posted.Reset();
        return !queue.IsEmpty;
    }

    /// <summary>
    /// Runs at once on the main thread; from another thread it queues and blocks until the pump ran it. Throws
    /// <see cref="InvalidOperationException"/> when the dispatcher is closed (its world ended) before the work ran.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        // a world that ended pumps no more: without this the sender would wait for good
        while (!done.Wait(sendCheckInterval))
        {
            if (closed && !done.IsSet)
                throw new InvalidOperationException("Work sent to the main thread was not run: its world has ended");
        }
        if (failure != null)
            throw new InvalidOperationException("Work sent to the main thread failed", failure);
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Marks the end of pumping (the world ended); a thread waiting in <see cref="Send"/> stops waiting.</summary>
    internal void Close() => closed = true;

    /// <summary>
    /// Runs the work queued before this call. Work queued while pumping waits for the next pump, so a callback
    /// that posts again cannot starve the frame. A failing item is logged and the rest still run.
    /// </summary>
    public int Pump()
    {
        int count = queue.Count;
        int ran = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (ran < count && queue.TryDequeue(out var item))
            {
                ran++;
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "main-thread work");
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        return ran;
    }
}
