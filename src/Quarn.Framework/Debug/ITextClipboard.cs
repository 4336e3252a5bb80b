namespace QuarnFramework.Debug;

/// <summary>Where the log console copies its text: the device's clipboard, given by the platform layer.</summary>
public interface ITextClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the clipboard could not take it.</summary>
    bool SetText(string text);
}
