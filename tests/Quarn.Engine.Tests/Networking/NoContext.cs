namespace QuarnEngine.Tests.Networking;

/// <summary>Runs a block with no synchronisation context on the test thread, then puts the old one back.</summary>
internal sealed class NoContext : IDisposable
{
    private readonly SynchronizationContext? previous = SynchronizationContext.Current;

    public NoContext() => SynchronizationContext.SetSynchronizationContext(null);

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
}
