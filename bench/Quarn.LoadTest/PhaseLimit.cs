namespace QuarnLoadTest;

/// <summary>How long and how many requests a phase may run: it ends at whichever comes first.</summary>
internal sealed class PhaseLimit : IDisposable
{
    private readonly CancellationTokenSource deadline;
    private int left;

    public PhaseLimit(TimeSpan duration, int maxRequests)
    {
        deadline = new CancellationTokenSource(duration);
        left = maxRequests;
    }

    public CancellationToken Token => deadline.Token;

    public bool Take() => !deadline.IsCancellationRequested && Interlocked.Decrement(ref left) >= 0;

    public void Dispose() => deadline.Dispose();
}
