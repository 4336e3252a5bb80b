namespace QuarnPlatform.Desktop.Device;

/// <summary>The system clipboard (on Linux it needs the xsel tool and a display).</summary>
internal sealed class SystemClipboard : IClipboard
{
    public Task SetTextAsync(string text, CancellationToken cancel) => TextCopy.ClipboardService.SetTextAsync(text, cancel);
}
