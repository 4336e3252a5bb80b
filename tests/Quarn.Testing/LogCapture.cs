using System.Collections.Concurrent;
using QuarnEngine;

namespace QuarnTesting;

/// <summary>
/// Keeps the engine log lines written while it lives, from any thread; with a filter, only the lines that contain
/// it (a test's own folder or id, so that other work's lines do not count).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogMessage> lines = new();
    private readonly string? filter;

    /// <summary>Starts keeping lines; only those containing <paramref name="filter"/> when it is given.</summary>
    public LogCapture(string? filter = null)
    {
        this.filter = filter;
        Log.MessageReceived += Keep;
    }

    /// <summary>The lines kept so far, oldest first.</summary>
    public IReadOnlyList<LogMessage> Lines => [.. lines];

    /// <summary>The texts of the lines kept so far, oldest first.</summary>
    public IReadOnlyList<string> Texts => [.. lines.Select(l => l.Text)];

    /// <summary>True when a kept line contains <paramref name="fragment"/>.</summary>
    public bool Has(string fragment) => lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>True when a kept line of <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Has(LogLevel level, string fragment) =>
        lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>How many kept lines are of <paramref name="level"/>.</summary>
    public int Count(LogLevel level) => lines.Count(l => l.Level == level);

    /// <summary>How many kept lines are of <paramref name="level"/> or above.</summary>
    public int CountAtLeast(LogLevel level) => lines.Count(l => l.Level >= level);

    /// <summary>Stops keeping lines.</summary>
    public void Dispose() => Log.MessageReceived -= Keep;

    private void Keep(LogMessage message)
    {
        if (filter == null || message.Text.Contains(filter, StringComparison.Ordinal))
            lines.Enqueue(message);
    }
}
