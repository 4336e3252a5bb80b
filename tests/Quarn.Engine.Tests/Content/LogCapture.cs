/*
 * Subscribes to the static log event on construction and queues each message until disposal
 * unsubscribes; the concurrent queue lets other threads log meanwhile, and each read works on a
 * snapshot of that moment.
 */
using System.Collections.Concurrent;

namespace Quarn.Engine.Tests.Content;

/// <summary>Collects the engine log lines written while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogMessage> lines = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<LogMessage> Lines => [.. lines];

    public bool Has(string fragment) => lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogLevel atLeast) => lines.Count(l => l.Level >= atLeast);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage m) => lines.Enqueue(m);
}
