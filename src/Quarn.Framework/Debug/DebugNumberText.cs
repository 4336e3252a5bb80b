namespace QuarnFramework.Debug;

/// <summary>
/// The text of a number for an inspector, made again only when the number changes: inspectors are asked for their
/// text every frame, and a clock read in seconds would otherwise make the same new text sixty times a second.
/// </summary>
public sealed class DebugNumberText
{
    private readonly Func<long, string> format;
    private long shown;
    private string? text;

    /// <param name="format">Makes the text of a number; called once per distinct value in a row.</param>
    public DebugNumberText(Func<long, string> format) => this.format = format ?? throw new ArgumentNullException(nameof(format));

    /// <summary>The text of <paramref name="value"/>, the same string as last time when the value did not change.</summary>
    public string For(long value)
    {
        if (text == null || value != shown)
        {
            text = format(value);
            shown = value;
        }
        return text;
    }
}
