using QuarnEngine;
using QuarnFramework.Debug;

namespace QuarnPlatform.Desktop.Debug;

/// <summary>The desktop's clipboard for the log console's copy button.</summary>
public sealed class DesktopClipboard : ITextClipboard
{
    /// <inheritdoc />
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            TextCopy.ClipboardService.SetText(text);
            return true;
        }
        catch (Exception e)
        {
            // no clipboard tool or no display: the console falls back to a file
            Log.Warning($"The desktop clipboard is not available: {e.Message}");
            return false;
        }
    }
}
