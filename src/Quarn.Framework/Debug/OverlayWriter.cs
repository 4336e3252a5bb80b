using System.Globalization;

namespace QuarnFramework.Debug;

/// <summary>
/// Writes the overlays' text into a char buffer without allocating: literal parts, whole numbers, and numbers
/// with one decimal or none, rounded half away from zero as the "0.0" and "0." formats round.
/// </summary>
internal ref struct OverlayWriter(Span<char> buffer)
{
    private readonly Span<char> buffer = buffer;

    public int Length { get; private set; }

    public ReadOnlySpan<char> Written => buffer[..Length];

    public void Append(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, buffer.Length - Length);
        text[..n].CopyTo(buffer[Length..]);
        Length += n;
    }

    public void Append(long value)
    {
        if (value.TryFormat(buffer[Length..], out int n, default, CultureInfo.InvariantCulture))
            Length += n;
    }

    /// <summary>The number with <paramref name="decimals"/> (0 or 1) digits after the point.</summary>
    public void AppendFixed(double value, int decimals)
    {
        if (double.IsNaN(value))
        {
            Append(NumberFormatInfo.InvariantInfo.NaNSymbol);
            return;
        }
        double scale = decimals == 0 ? 1 : 10;
        double scaled = Math.Round(value * scale, MidpointRounding.AwayFromZero);
        if (double.IsInfinity(value) || Math.Abs(scaled) >= long.MaxValue)
        {
            Append(value > 0 ? NumberFormatInfo.InvariantInfo.PositiveInfinitySymbol : NumberFormatInfo.InvariantInfo.NegativeInfinitySymbol);
            return;
        }
        long whole = (long)scaled;
        if (decimals == 0)
        {
            Append(whole);
            return;
        }
        if (whole < 0)
        {
            Append("-");
            whole = -whole;
        }
        Append(whole / 10);
        Append(".");
        Append(whole % 10);
    }
}
