using System.Text;

namespace QuarnEngine;

/// <summary>Makes text from outside (a server, a file, a bundle) safe to put into one log line.</summary>
public static class LogText
{
    /// <summary>The most characters of one piece of outside text that go into a line.</summary>
    public const int MaxLength = 512;

    /// <summary>
    /// <paramref name="text"/> with every control character (line breaks, escape sequences, NUL) written as
    /// <c>\n</c>, <c>\r</c>, <c>\t</c> or <c>\uXXXX</c>, and lone surrogates as <c>\uXXXX</c>, cut to
    /// <see cref="MaxLength"/> characters; a forged line or a terminal escape cannot come through.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        if (!NeedsEscape(text))
            return text;
        var escaped = new StringBuilder(Math.Min(text.Length, MaxLength) + 16);
        for (int i = 0; i < text.Length && escaped.Length < MaxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                case '\t': escaped.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                        escaped.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        escaped.Append(c);
                    break;
            }
        }
        if (escaped.Length >= MaxLength && text.Length > MaxLength)
            escaped.Append("...");
        return escaped.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        if (text.Length > MaxLength)
            return true;
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                return true;
        }
        return false;
    }
}
