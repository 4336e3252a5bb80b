using Quarn.Engine;

namespace Quarn.Tests.Core.Facade;

/// <summary>Collects the text of every engine log entry written while it lives.</summary>
internal sealed class LogLines : IDisposable
{
    public LogLines() => Log.MessageReceived += Record;

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.MessageReceived -= Record;

    private void Record(LogMessage message)
    {
        lock (Lines)
            Lines.Add(message.Text);
    }
}
