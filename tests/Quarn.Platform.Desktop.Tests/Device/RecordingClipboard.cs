using QuarnPlatform.Desktop.Device;

namespace QuarnPlatform.Desktop.Tests.Device;

/// <summary>A clipboard that keeps what was put on it, or fails as a desktop without a clipboard tool does.</summary>
internal sealed class RecordingClipboard : IClipboard
{
    public bool Fails { get; init; }
    public List<string> Texts { get; } = [];

    public Task SetTextAsync(string text, CancellationToken cancel)
    {
        if (Fails)
            throw new InvalidOperationException("no clipboard tool");
        lock (Texts)
            Texts.Add(text);
        return Task.CompletedTask;
    }
}
