namespace Quarn.Engine.Tests.Storage;

/// <summary>Records the engine log lines that mention a text (a test's own folder) while it lives.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly string filter;
    private readonly List<LogMessage> lines = [];

    public LogRecorder(string filter)
    {
        this.filter = filter;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<LogMessage> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage message)
    {
        if (!message.Text.Contains(filter, StringComparison.Ordinal))
            return;
        lock (lines)
            lines.Add(message);
    }
}
