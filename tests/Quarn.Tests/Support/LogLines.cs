/*
 * Collects log messages from construction until Dispose through the static log event, so a test
 * can search their text or count them by level.
 */
using Quarn.Engine;

namespace Quarn.Tests.Support;

/// <summary>Keeps the log lines written while it lives.</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<LogMessage> lines = [];
    /// <summary>
    /// Guards the list, so that a message logged on another thread can't change it while a test
    /// enumerates it.
    /// </summary>
    private readonly Lock gate = new();

    public LogLines() => Log.MessageReceived += Keep;

    public bool Has(string part)
    {
        lock (gate)
            return lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (gate)
            return lines.Count(l => l.Level == level);
    }

    public void Dispose() => Log.MessageReceived -= Keep;

    private void Keep(LogMessage message)
    {
        lock (gate)
            lines.Add(message);
    }
}
