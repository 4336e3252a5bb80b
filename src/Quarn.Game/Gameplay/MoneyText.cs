namespace Game;

/// <summary>
/// The money format of a value that changes every frame (<see cref="StringUtil.FormatMoney(double, bool)"/>), written
/// each time into a buffer of its own and made into a new <see cref="Text"/> only when the characters differ from
/// those shown: a frame whose money shows the same allocates nothing.
/// </summary>
public sealed class MoneyText
{
    private readonly char[] shown = new char[StringUtil.MoneyChars];
    private readonly char[] next = new char[StringUtil.MoneyChars];
    private int shownLength = -1;

    /// <summary>The text last made.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Brings <see cref="Text"/> up to <paramref name="value"/>; true when the text changed.</summary>
    public bool Set(double value)
    {
        int length = StringUtil.FormatMoney(value, true, next);
        var text = next.AsSpan(0, length);
        if (length == shownLength && text.SequenceEqual(shown.AsSpan(0, length)))
            return false;
        text.CopyTo(shown);
        shownLength = length;
        Text = new string(text);
        return true;
    }
}
