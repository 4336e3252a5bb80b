using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Quarn.Engine.Serialization;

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
        s != null && (s.ToLowerInvariant() == "true" || s == "1");

    /// <summary>
    /// The moment <paramref name="time"/> seconds after the Unix epoch (UTC) as "dd/MM/yyyy HH:mm:ss", or
    /// "dd/MM/yyyy" when not <paramref name="isLongFormat"/>.
    /// </summary>
    public static string ToDateString(long time, bool isLongFormat)
    {
        var moment = DateTimeOffset.FromUnixTimeSeconds(time).UtcDateTime;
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
        if (double.IsNaN(num))
            return ".";
        if (double.IsInfinity(num))
            return "~";
        if (num == 0)
            return "0";
        string sign = num < 0 ? "-" : "";
        double m = Math.Abs(num);
        int e = (int)Math.Truncate(Math.Log10(m));
        if (e < 6)
            return sign + m.ToString("N0", culture);
        int g = e / 3;
        double d = m / Math.Pow(1000, g);
        bool decimals = (long)(d * 100) % 100 != 0;
        string format = useSeperators ? (decimals ? "N2" : "N0") : (decimals ? "F2" : "F0");
        return sign + d.ToString(format, culture) + MoneySuffix(g);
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

    private static string MoneySuffix(int g) => g switch
    {
        2 => "M",
        3 => "B",
        4 => "T",
        5 => "Q",
        _ => new string((char)('A' + (g - 6) % 26), (g - 6) / 26 + 2),
    };

    [GeneratedRegex("[^a-zA-Z0-9]")]
    private static partial Regex NonAlphanumeric();
}
