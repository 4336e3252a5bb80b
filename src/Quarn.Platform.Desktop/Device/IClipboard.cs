namespace QuarnPlatform.Desktop.Device;

/// <summary>The desktop's clipboard, where shared text goes.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; throws when the desktop has no clipboard to use.</summary>
    Task SetTextAsync(string text, CancellationToken cancel);
}
