namespace Game;

/// <summary>
/// The money format of a value that changes every frame, made again only when what it shows changes: below a
/// million the whole number, above it the thousands-step with two decimals. Between changes it allocates nothing.
/// </summary>
public sealed class MoneyText
{
    private long shownKey = long.MinValue;
    private int shownGroup = int.MinValue;

    /// <summary>The text last made.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Brings <see cref="Text"/> up to <paramref name="value"/>; true when the text changed.</summary>
    public bool Set(double value)
    {
        var (key, group) = Key(value);
        if (key == shownKey && group == shownGroup)
            return false;
        shownKey = key;
        shownGroup = group;
        Text = StringUtil.FormatMoney(value, true);
        return true;
    }

    // what the format shows: the rounded whole number, or the value in hundredths of its thousands-step
    private static (long Key, int Group) Key(double value)
    {
        if (double.IsNaN(value))
            return (0, -2);
        if (double.IsInfinity(value))
            return (value > 0 ? 1 : -1, -1);
        if (value == 0)
            return (0, 0);
        double m = Math.Abs(value);
        int e = (int)Math.Truncate(Math.Log10(m));
        int sign = value < 0 ? -1 : 1;
        if (e < 6)
            return (sign * (long)Math.Round(m), 0);
        int g = e / 3;
        double step = m / Math.Pow(1000, g);
        return (sign * (long)(step * 100), g);
    }
}
