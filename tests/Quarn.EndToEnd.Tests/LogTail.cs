using QuarnEngine;

namespace QuarnEndToEnd.Tests;

/// <summary>The engine log from its creation on, read from a mark so a check sees only what its step wrote.</summary>
public sealed class LogTail : IDisposable
{
    private readonly List<LogMessage> lines = [];

    public LogTail() => Log.MessageReceived += Keep;

    public int Mark
    {
        get
        {
            lock (lines)
                return lines.Count;
        }
    }

    public List<LogMessage> Since(int mark)
    {
        lock (lines)
            return lines.Skip(mark).ToList();
    }

    public bool Has(int mark, string fragment) => Since(mark).Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.MessageReceived -= Keep;

    private void Keep(LogMessage message)
    {
        lock (lines)
            lines.Add(message);
    }
}
