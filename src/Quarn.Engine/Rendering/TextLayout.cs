namespace QuarnEngine.Rendering;

/// <summary>Breaks text into lines with the measures of an <see cref="ITextEngine"/>.</summary>
public static class TextLayout
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="lines"/>: a line feed always breaks; when
    /// <paramref name="maxWidth"/> is finite, a line breaks after the last space that fits, and a word wider than
    /// the line breaks between characters. Spaces at a soft break are left out of both lines. No line begins with a
    /// closing mark such as "%" (see <see cref="NoBreakBefore"/>).
    /// </summary>
    public static void BreakLines(ITextEngine engine, FontAsset font, float size, string text, float maxWidth, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        bool wrap = float.IsFinite(maxWidth);
        // a width computed back from a measured one may come out a hair smaller
        maxWidth += 0.01f;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            int paragraphEnd = end < 0 ? text.Length : end;
            int lineEnd = paragraphEnd > start && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (wrap)
                Wrap(engine, font, size, text, start, lineEnd, maxWidth, lines);
            else
                lines.Add(new TextLine(start, lineEnd - start, engine.MeasureWidth(font, size, text.AsSpan(start, lineEnd - start))));
            if (end < 0)
                return;
            start = end + 1;
        }
    }

    private static void Wrap(ITextEngine engine, FontAsset font, float size, string text, int start, int end, float maxWidth, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // the longest prefix that fits, found by growing word by word
            int fitEnd = lineStart;
            int breakAt = -1;
            int i = lineStart;
            while (i < end)
            {
                int next = i + 1;
                if (char.IsHighSurrogate(text[i]) && next < end && char.IsLowSurrogate(text[next]))
                    next++;
                float w = engine.MeasureWidth(font, size, text.AsSpan(lineStart, next - lineStart));
                if (w > maxWidth && next - lineStart > 1)
                    break;
                if (text[i] == ' ' && !(i + 1 < end && NoBreakBefore(text[i + 1])))
                    breakAt = i;
                fitEnd = next;
                i = next;
                if (w > maxWidth)
                    break;
            }
            if (fitEnd >= end)
            {
                Add(engine, font, size, text, lineStart, end, lines);
                return;
            }
            int cut = breakAt > lineStart ? breakAt : fitEnd;
            if (text[fitEnd] == ' ' && !(fitEnd + 1 < end && NoBreakBefore(text[fitEnd + 1])))
                cut = fitEnd;
            Add(engine, font, size, text, lineStart, cut, lines);
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ')
                lineStart++;
        }
    }

    /// <summary>
    /// True for a character that never starts a line after a space, so that "45 %" or "Ready ?" stay together:
    /// a line that began with it would read as a fault.
    /// </summary>
    public static bool NoBreakBefore(char c) => c is '%' or '\u2030' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '\u00BB';

    private static void Add(ITextEngine engine, FontAsset font, float size, string text, int start, int end, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        lines.Add(new TextLine(start, end - start, engine.MeasureWidth(font, size, text.AsSpan(start, end - start))));
    }
}
