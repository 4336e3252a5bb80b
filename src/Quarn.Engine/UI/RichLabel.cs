/*
 * Layout turns the text into runs and lets Placer cut them into pieces, each tied to a line, and
 * into line measures; Emit, PreferredSize and LineCount then read those lists. One layout is
 * cached at a time, so each reader first calls Layout with the width it needs, and asking for
 * another width replaces the result. Emit walks lines and pieces together from the top down, with
 * y pointing up.
 */
using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// Text with inline bold, italic, colour and size tags (see <see cref="RichText"/>), wrapped at word boundaries.
/// Runs of different sizes share a line; the line is as tall as its tallest run. A word longer than the line
/// stays whole and overflows. The layout is kept until the text, font, size or width changes.
/// </summary>
public sealed class RichLabel : TextGraphic
{
    private readonly List<RichRun> runs = [];
    /// <summary>
    /// Ordered by line index, because Placer appends from the first line to the last; Emit's single
    /// pass depends on it.
    /// </summary>
    private readonly List<Piece> pieces = [];
    private readonly List<LineInfo> lines = [];
    private string? laidText;
    private FontAsset? laidFont;
    /// <summary>
    /// NaN equals nothing, so the first call to Layout cannot take the early return.
    /// </summary>
    private float laidSize = float.NaN, laidWidth = float.NaN, laidSpacing = float.NaN;
    private TextStyle laidStyle;

    /// <summary>Number of lines at the current width.</summary>
    public int LineCount
    {
        get
        {
            Layout(Wrap ? RectTransform.Rect.Width : float.PositiveInfinity);
            return lines.Count;
        }
    }

    /// <summary>The runs after parsing.</summary>
    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            // Runs do not depend on the width, but this call replaces a wrapped layout, which the
            // next Emit rebuilds. The caller gets the live list, refilled when the text changes.
            Layout(float.PositiveInfinity);
            return runs;
        }
    }

    /// <inheritdoc />
    public override Vector2? PreferredSize(float width)
    {
        // Two layouts in this order: the widest line is taken unwrapped, then the lines left by
        // the second call give the height at the requested width.
        Layout(float.PositiveInfinity);
        float w = 0;
        foreach (var l in lines)
            w = MathF.Max(w, l.Width);
        Layout(Wrap ? width : float.PositiveInfinity);
        return new Vector2(w, TotalHeight());
    }

    internal override void Emit(DrawList list, in ElementContext context)
    {
        var rect = context.Rect;
        Layout(Wrap ? rect.Width : float.PositiveInfinity);
        if (lines.Count == 0)
            return;
        var baseColor = FinalColor(context.Alpha);
        float total = TotalHeight();
        // Upper edge of the first line. With a height of 100, a total of 60 and a vertical
        // alignment of 0.5 it lies 20 below the top of the rectangle.
        float top = rect.Y + rect.Height - (rect.Height - total) * (1 - Alignment.Vertical());
        float h = Alignment.Horizontal();
        float scale = context.VerticalScale;
        float rotation = context.ScreenRotation;
        int p = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Truncate drops whole lines that stick out above or below; the 0.01 tolerance keeps a
            // line that fits exactly from being lost to rounding.
            bool skip = Overflow == TextOverflow.Truncate && (top - line.Height < rect.Y - 0.01f || top > rect.Y + rect.Height + 0.01f);
            float x0 = rect.X + (rect.Width - line.Width) * h;
            float baseline = top - line.Ascent;
            // The index p carries on from line to line, so pieces of a skipped line must still be
            // stepped over or the following lines would draw nothing.
            for (; p < pieces.Count && pieces[p].Line == li; p++)
            {
                var piece = pieces[p];
                if (skip || piece.Text.Length == 0)
                    continue;
                // A tagged colour replaces the label's own RGB but still fades with its alpha: tag
                // 1, tint 1, label 0.5 and context 0.5 give 0.25.
                var color = piece.Color is { } tagged ? (tagged * Tint) with { A = tagged.A * Tint.A * Color.A * context.Alpha } : baseColor;
                if (color.A <= 0)
                    continue;
                list.AddText(piece.Text, piece.Face, piece.Size * scale, context.ToScreen(new Vector2(x0 + piece.X, baseline)), rotation, color, piece.Style, piece.Fake, context.Clip);
            }
            top -= line.Height;
        }
    }

    private float TotalHeight()
    {
        float t = 0;
        foreach (var l in lines)
            t += l.Height;
        return t;
    }

    private void Layout(float maxWidth)
    {
        var font = Font ?? Fonts.Default;
        bool sameWidth = maxWidth == laidWidth || (float.IsInfinity(maxWidth) && float.IsInfinity(laidWidth));
        // Text is compared by reference, which costs nothing per frame; an equal string in another
        // instance is simply laid out again.
        if (ReferenceEquals(Text, laidText) && font == laidFont && FontSize == laidSize && sameWidth && LineSpacing == laidSpacing && Style == laidStyle)
            return;
        // Parsing depends on the text alone, so a new width, font or size reuses the runs.
        if (!ReferenceEquals(Text, laidText))
        {
            runs.Clear();
            RichText.Parse(Text, runs);
        }
        laidText = Text;
        laidFont = font;
        laidSize = FontSize;
        laidWidth = maxWidth;
        laidSpacing = LineSpacing;
        laidStyle = Style;
        pieces.Clear();
        lines.Clear();
        // The inputs are already recorded, so an empty layout is also kept until one of them
        // changes.
        if (font == null || FontSize <= 0)
            return;
        // The small slack lets text laid out at exactly its own measured width stay on one line
        // despite rounding.
        new Placer(this, font, maxWidth + 0.01f).Run();
    }

    /// <summary>
    /// X counts from the line's left edge and Size is unscaled; Emit adds the alignment offset and
    /// the screen scale.
    /// </summary>
    private readonly record struct Piece(string Text, FontAsset Face, float Size, TextStyle Style, TextStyle Fake, Color? Color, float X, int Line);

    private readonly record struct LineInfo(float Width, float Ascent, float Height);

    /// <summary>Places the words of the runs on lines.</summary>
    private ref struct Placer(RichLabel label, FontAsset font, float maxWidth)
    {
        /// <summary>
        /// x is where the next token starts, trailing spaces included; lineWidth stops at the last
        /// word, so those spaces do not shift aligned text.
        /// </summary>
        private float x, lineWidth, ascent, height;
        private int line;

        public void Run()
        {
            var engine = TextEngine.Current;
            var baseMetrics = engine.GetMetrics(Fonts.Resolve(font, label.Style, out _), label.FontSize);
            foreach (var run in label.runs)
            {
                var style = run.Style | label.Style;
                var face = Fonts.Resolve(font, style, out var fake);
                float size = run.Size ?? label.FontSize;
                var metrics = engine.GetMetrics(face, size);
                var s = run.Text;
                int i = 0;
                while (i < s.Length)
                {
                    if (s[i] == '\n')
                    {
                        // Gives an empty line the height of the run holding the line break.
                        Touch(metrics);
                        EndLine(baseMetrics);
                        i++;
                        continue;
                    }
                    int wordEnd = i;
                    // Each turn may extend the word across spaces, so that "45 %" is measured as
                    // one unit and cannot be split by wrapping.
                    while (true)
                    {
                        while (wordEnd < s.Length && s[wordEnd] != ' ' && s[wordEnd] != '\n')
                            wordEnd++;
                        // "45 %": a closing mark after a space stays with the word before it
                        int after = wordEnd;
                        while (after < s.Length && s[after] == ' ')
                            after++;
                        if (after == wordEnd || after >= s.Length || !TextLayout.NoBreakBefore(s[after]))
                            break;
                        wordEnd = after;
                    }
                    int tokenEnd = wordEnd;
                    while (tokenEnd < s.Length && s[tokenEnd] == ' ')
                        tokenEnd++;
                    float wordWidth = engine.MeasureWidth(face, size, s.AsSpan(i, wordEnd - i));
                    float tokenWidth = engine.MeasureWidth(face, size, s.AsSpan(i, tokenEnd - i));
                    // Only the word has to fit, not the spaces after it: at x 60 and a limit of
                    // 100, a word of 38 stays even if its space brings x to 102. At x 0 nothing
                    // breaks, so an overlong word gets no empty line before it.
                    if (x > 0 && x + wordWidth > maxWidth)
                        EndLine(baseMetrics);
                    Touch(metrics);
                    Add(s, i, wordEnd, tokenEnd, face, size, style, fake, run.Color, wordWidth, tokenWidth);
                    i = tokenEnd;
                }
            }
            // Closes the last open line. After a final line break both values are 0, so "a\n"
            // counts as one line.
            if (x > 0 || height > 0)
                EndLine(baseMetrics);
        }

        private void Touch(FontMetrics m)
        {
            // Line spacing scales the height but not the ascent, so extra spacing falls below the
            // baseline.
            ascent = MathF.Max(ascent, m.Ascent);
            height = MathF.Max(height, m.LineHeight * label.LineSpacing);
        }

        private void Add(string s, int start, int wordEnd, int tokenEnd, FontAsset face, float size, TextStyle style, TextStyle fake, Color? color, float wordWidth, float tokenWidth)
        {
            var list = label.pieces;
            if (list.Count > 0)
            {
                var last = list[^1];
                // Neighbouring words that look alike join into one piece and are drawn in one
                // call; the piece keeps its X while x and lineWidth move on.
                if (last.Line == line && last.Face == face && last.Size == size && last.Style == style && last.Color == color)
                {
                    list[^1] = last with { Text = last.Text + s[start..tokenEnd] };
                    lineWidth = x + wordWidth;
                    x += tokenWidth;
                    return;
                }
            }
            list.Add(new Piece(s[start..tokenEnd], face, size, style, fake, color, x, line));
            lineWidth = x + wordWidth;
            x += tokenWidth;
        }

        private void EndLine(FontMetrics fallback)
        {
            if (height <= 0)
            {
                ascent = fallback.Ascent;
                height = fallback.LineHeight * label.LineSpacing;
            }
            label.lines.Add(new LineInfo(lineWidth, ascent, height));
            line++;
            // Clearing the measures lets the next line take its height from its own runs only.
            x = lineWidth = ascent = height = 0;
        }
    }
}
