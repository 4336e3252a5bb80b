using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using QuarnEngine.Serialization;

namespace Game;

/// <summary>The texts the player sees: copy placeholders, dates, money and ordinals.</summary>
public static partial class StringUtil
{
    /// <summary>The placeholder each tag stands for in localized copy.</summary>
    public static readonly Dictionary<STag, string> dynamicCopy = new()
    {
        [STag.Value] = "[value]",
        [STag.Name] = "[name]",
    };

    private static readonly Regex rgxNonAlphanumeric = NonAlphanumeric();

    // the game's money and dates read the same on every device
    private static readonly CultureInfo culture = CultureInfo.InvariantCulture;

    // money is grouped by the player's language: "1,234.5" in English, "1.234,5" in Indonesian
    private static readonly NumberFormatInfo indonesianNumbers = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = ",", NumberGroupSizes = [3] };
    private static NumberFormatInfo moneyNumbers = NumberFormatInfo.InvariantInfo;

    static StringUtil() => QuarnEngine.ClassState.Register(typeof(StringUtil), () => moneyNumbers = NumberFormatInfo.InvariantInfo);

    /// <summary>Groups the money texts by the rules of <paramref name="language"/> from now on (English's for any other).</summary>
    public static void UseNumbersOf(QuarnFramework.Content.LangSupport language) =>
        moneyNumbers = language == QuarnFramework.Content.LangSupport.IDN ? indonesianNumbers : NumberFormatInfo.InvariantInfo;

    /// <summary>Every occurrence of the tag's placeholder in <paramref name="copy"/> replaced by <paramref name="val"/>.</summary>
    public static string Format(string copy, STag tag, string val)
    {
        if (string.IsNullOrEmpty(copy))
            return copy ?? "";
        return copy.Replace(dynamicCopy[tag], val ?? "", StringComparison.Ordinal);
    }

    /// <summary>The record's JSON as the engine writes it; the empty string for no record.</summary>
    public static string ToJSON<T>(T? t) where T : class => t == null ? "" : RecordJson.ToJson(t, false);

    /// <summary>True for "true" in any case and for exactly "1".</summary>
    public static bool ToBoolean(string? s) =>
        s != null && (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase) || s == "1");

    /// <summary>
    /// The moment <paramref name="time"/> seconds after the Unix epoch (UTC) as "dd/MM/yyyy HH:mm:ss", or
    /// "dd/MM/yyyy" when not <paramref name="isLongFormat"/>.
    /// </summary>
    public static string ToDateString(long time, bool isLongFormat)
    {
        // a time outside the calendar (a damaged record, a debug buffer gone wild) shows its nearest date
        var moment = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(time, MinUnixSeconds, MaxUnixSeconds)).UtcDateTime;
        return moment.ToString(isLongFormat ? "dd/MM/yyyy HH:mm:ss" : "dd/MM/yyyy", culture);
    }

    /// <summary><see cref="ToCamelCase"/> of the object's text; an enumeration value gives its name.</summary>
    public static string ToCamelCaseString(object? s) => ToCamelCase(s?.ToString()) ?? "";

    /// <summary>
    /// The words of <paramref name="s"/> (split at blanks) joined without blanks: the first word starting in lower
    /// case, every later one in upper case, the rest of each word unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(s))]
    public static string? ToCamelCase(string? s)
    {
        if (string.IsNullOrEmpty(s))
            return s;
        var words = s.Split(' ');
        var result = new StringBuilder(s.Length);
        for (int i = 0; i < words.Length; i++)
        {
            var word = words[i];
            if (word.Length == 0)
                continue;
            result.Append(i == 0 ? char.ToLowerInvariant(word[0]) : char.ToUpperInvariant(word[0]));
            result.Append(word, 1, word.Length - 1);
        }
        return result.ToString();
    }

    /// <summary><paramref name="str"/> with every character that is not an ASCII letter or digit removed.</summary>
    public static string FilterNonAlphanumeric(string? str) =>
        string.IsNullOrEmpty(str) ? "" : rgxNonAlphanumeric.Replace(str, "");

    /// <summary>True for a missing or empty text.</summary>
    public static bool IsNullOrEmpty([NotNullWhen(false)] string? s) => string.IsNullOrEmpty(s);

    /// <summary>
    /// Money as the player sees it: whole numbers with thousands grouped below one million, above that the
    /// value in thousands-steps with a suffix ("M", "B", "T", "Q", then "AA", "BB", ... "AAA").
    /// </summary>
    public static string FormatMoney(double num, bool useSeperators)
    {
        Span<char> text = stackalloc char[MoneyChars];
        int length = FormatMoney(num, useSeperators, text);
        return length switch
        {
            1 when text[0] == '0' => "0",
            _ => new string(text[..length]),
        };
    }

    /// <summary>Room that <see cref="FormatMoney(double, bool, Span{char})"/> needs for any value.</summary>
    public const int MoneyChars = 64;

    /// <summary>
    /// <see cref="FormatMoney(double, bool)"/> written into <paramref name="destination"/> (at least
    /// <see cref="MoneyChars"/> long) without allocating; the number of characters written.
    /// </summary>
    public static int FormatMoney(double num, bool useSeperators, Span<char> destination)
    {
        if (destination.Length < MoneyChars)
            throw new ArgumentException($"{nameof(destination)} must hold {MoneyChars} characters, got {destination.Length}", nameof(destination));
        if (double.IsNaN(num))
            return Put(destination, ".");
        if (double.IsInfinity(num))
            return Put(destination, "~");
        if (num == 0)
            return Put(destination, "0");
        int at = num < 0 ? Put(destination, "-") : 0;
        double m = Math.Abs(num);
        int e = (int)Math.Truncate(Math.Log10(m));
        if (e < 6)
        {
            m.TryFormat(destination[at..], out int whole, "N0", moneyNumbers);
            var digits = destination.Slice(at, whole);
            if (digits is ['0'])
                return Put(destination, "0"); // -0.4 rounds to nothing: no sign on it
            if (double.Parse(digits, NumberStyles.Number, moneyNumbers) < 1_000_000)
                return at + whole;
            // 999,999.5 rounds up to a million: written as one
            at += Scaled(m, 2, useSeperators, carried: true, destination[at..], out _);
            return at + PutSuffix(2, destination[at..]);
        }
        int g = e / 3;
        int written = Scaled(m, g, useSeperators, carried: false, destination[at..], out double shown);
        if (shown >= 1000)
        {
            // rounding reached the next thousand: 999,999,999 is 1B, not 1,000.00M
            g++;
            written = Scaled(m, g, useSeperators, carried: true, destination[at..], out _);
        }
        at += written;
        return at + PutSuffix(g, destination[at..]);
    }

    private static int Put(Span<char> destination, string text)
    {
        text.CopyTo(destination);
        return text.Length;
    }

    private const long MinUnixSeconds = -62_135_596_800;
    private const long MaxUnixSeconds = 253_402_300_799;

    /// <summary>m in units of 1000^g, with two decimals when its hundredths are not 0, written into <paramref name="destination"/>; <paramref name="shown"/> is the value written.</summary>
    private static int Scaled(double m, int g, bool useSeperators, bool carried, Span<char> destination, out double shown)
    {
        double d = m / Math.Pow(1000, g);
        // a carried value is just below a whole one: its hundredths are judged after rounding
        long hundredths = carried ? (long)Math.Round(d * 100, MidpointRounding.AwayFromZero) : (long)(d * 100);
        bool decimals = hundredths % 100 != 0;
        string format = useSeperators ? (decimals ? "N2" : "N0") : (decimals ? "F2" : "F0");
        d.TryFormat(destination, out int written, format, moneyNumbers);
        shown = double.Parse(destination[..written], NumberStyles.Number, moneyNumbers);
        return written;
    }

    /// <summary>The number followed by its ordinal suffix: 1st, 2nd, 3rd, 4th, 11th ... (only 11, 12, 13 excepted).</summary>
    public static string GetNumberSuffix(int number)
    {
        string suffix;
        if (number != 11 && number % 10 == 1)
            suffix = "st";
        else if (number != 12 && number % 10 == 2)
            suffix = "nd";
        else if (number != 13 && number % 10 == 3)
            suffix = "rd";
        else
            suffix = "th";
        return number.ToString(culture) + suffix;
    }

    private static int PutSuffix(int g, Span<char> destination)
    {
        switch (g)
        {
            case 2: return Put(destination, "M");
            case 3: return Put(destination, "B");
            case 4: return Put(destination, "T");
            case 5: return Put(destination, "Q");
        }
        int count = (g - 6) / 26 + 2;
        destination[..count].Fill((char)('A' + (g - 6) % 26));
        return count;
    }

    [GeneratedRegex("[^a-zA-Z0-9]")]
    private static partial Regex NonAlphanumeric();
}
