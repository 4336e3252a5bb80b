namespace QuarnDevServer.Push;

/// <summary>
/// Wakes the open push streams of a device when a message for it is queued: at once on this instance, and on
/// PostgreSQL through the database's notifications (<see cref="PushListener"/>) on every instance. While no
/// notification can reach this instance from the others (SQLite, or the listener is down), streams also look
/// on their own every <see cref="LookEvery"/>. A sole instance on its database hears every message itself.
/// </summary>
internal sealed class PushSignal(bool soleInstance = false)
{
    /// <summary>How often a stream looks while it would not hear of messages queued through other instances.</summary>
    public static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(150);

    private readonly Lock gate = new();
    private readonly Dictionary<string, List<TaskCompletionSource>> waiting = new(StringComparer.Ordinal);
    private volatile bool hearsOtherInstances;

    /// <summary>True while messages queued through any instance wake this one's streams.</summary>
    public bool HearsOtherInstances => soleInstance || hearsOtherInstances;

    /// <summary>
    /// A task that completes at the next wake of <paramref name="device"/>. Arm before looking at the database, so
    /// a message queued between the look and the wait is not missed; disarm when done.
    /// </summary>
    public TaskCompletionSource Arm(string device)
    {
        var armed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (!waiting.TryGetValue(device, out var list))
                waiting[device] = list = [];
            list.Add(armed);
        }
        return armed;
    }

    public void Disarm(string device, TaskCompletionSource armed)
    {
        lock (gate)
        {
            if (waiting.TryGetValue(device, out var list) && list.Remove(armed) && list.Count == 0)
                waiting.Remove(device);
        }
    }

    public void Wake(string device)
    {
        List<TaskCompletionSource>? list;
        lock (gate)
            waiting.Remove(device, out list);
        foreach (var armed in list ?? [])
            armed.TrySetResult();
    }

    public void WakeAll()
    {
        List<TaskCompletionSource> all;
        lock (gate)
        {
            all = waiting.Values.SelectMany(l => l).ToList();
            waiting.Clear();
        }
        foreach (var armed in all)
            armed.TrySetResult();
    }

    /// <summary>Set by the listener: whether it is listening now. Streams that were looking on their own look once more.</summary>
    public void Hearing(bool listening)
    {
        hearsOtherInstances = listening;
        WakeAll();
    }
}
