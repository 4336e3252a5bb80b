using System.Globalization;
using System.Text;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// Parses the markup of a <see cref="RichLabel"/>: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA or a
/// colour name, &lt;size=N&gt; (N in canvas units, kept within 1..500), each closed by its &lt;/tag&gt;; tags
/// nest, and a closing tag ends the innermost open tag of its kind. Tag names are not case-sensitive. Anything
/// that is not one of these tags (an unknown tag, a bad value, a lone "&lt;") is shown as text; a closing tag with
/// nothing open is dropped. Never throws.
/// </summary>
public static class RichText
{
    /// <summary>Largest size a size tag may set.</summary>
    public const float MaxSize = 500;

    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["orange"] = new(1, 0.647f, 0),
        ["purple"] = new(0.5f, 0, 0.5f),
        ["clear"] = Color.Clear,
    };

    /// <summary>Appends the runs of <paramref name="markup"/> to <paramref name="runs"/>; adjacent text of one style is one run.</summary>
    public static void Parse(string markup, List<RichRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        markup ??= "";
        if (!markup.Contains('<'))
        {
            // no tag: the markup is its one run as it stands (a label whose text changes every frame copies nothing)
            if (markup.Length > 0)
                runs.Add(new RichRun(markup, 0, null, null));
            return;
        }
        var text = new StringBuilder();
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            if (c == '<')
            {
                int close = markup.IndexOf('>', i + 1);
                int nextOpen = markup.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = markup.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, out var kind, out bool closing, out var color, out float size))
                    {
                        Flush();
                        switch (kind)
                        {
                            case 'b': bold = closing ? Math.Max(0, bold - 1) : bold + 1; break;
                            case 'i': italic = closing ? Math.Max(0, italic - 1) : italic + 1; break;
                            case 'c': Apply(colors, closing, color); break;
                            case 's': Apply(sizes, closing, size); break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            text.Append(c);
            i++;
        }
        Flush();

        void Flush()
        {
            if (text.Length == 0)
                return;
            var style = (bold > 0 ? TextStyle.Bold : 0) | (italic > 0 ? TextStyle.Italic : 0);
            Color? color = colors.Count > 0 ? colors[^1] : null;
            float? size = sizes.Count > 0 ? sizes[^1] : null;
            runs.Add(new RichRun(text.ToString(), style, color, size));
            text.Clear();
        }
    }

    /// <summary>The text without tags, as it is shown.</summary>
    public static string StripTags(string markup)
    {
        var runs = new List<RichRun>();
        Parse(markup, runs);
        var sb = new StringBuilder();
        foreach (var r in runs)
            sb.Append(r.Text);
        return sb.ToString();
    }

    private static void Apply<T>(List<T> stack, bool closing, T value)
    {
        if (!closing)
            stack.Add(value);
        else if (stack.Count > 0)
            stack.RemoveAt(stack.Count - 1);
    }

    private static bool TryTag(ReadOnlySpan<char> tag, out char kind, out bool closing, out Color color, out float size)
    {
        kind = default;
        color = default;
        size = 0;
        closing = tag.Length > 0 && tag[0] == '/';
        if (closing)
            tag = tag[1..];
        int eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
            kind = 'b';
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
            kind = 'i';
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && (closing ? eq < 0 : eq > 0))
        {
            if (!closing && !TryColor(value, out color))
                return false;
            kind = 'c';
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && (closing ? eq < 0 : eq > 0))
        {
            if (!closing)
            {
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0)
                    return false;
                size = MathF.Min(size, MaxSize);
                size = MathF.Max(size, 1);
            }
            kind = 's';
        }
        else
            return false;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
            return Color.TryParseHex(value.ToString(), out color);
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
