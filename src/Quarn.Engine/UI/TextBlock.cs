/*
 * Keeps the broken lines of one text with their widths and font metrics, so that measuring and
 * drawing work from cached values. Update has to run before the rest is read: it compares its
 * arguments with those of the last build and, on a difference, refills the lists through
 * TextLayout. Height and Emit then only read that state. Emit places the lines from the top down
 * by alignment and passes them to the draw list in screen coordinates.
 */
using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// Lines of one text, broken and measured once and kept until the text, font, size, style or width changes, so
/// drawing a label that did not change allocates nothing.
/// </summary>
internal sealed class TextBlock
{
    private readonly List<TextLine> raw = [];
    private readonly List<string> lines = [];
    private readonly List<float> widths = [];
    private string? text;
    private FontAsset? font;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Update always builds.
    /// </summary>
    private float size = float.NaN;
    private TextStyle style;
    private float wrapWidth = float.NaN;

    public FontAsset? Face { get; private set; }
    public TextStyle Fake { get; private set; }
    public FontMetrics Metrics { get; private set; }
    public int Count => lines.Count;
    public float Width { get; private set; }

    public string Line(int i) => lines[i];
    public float LineWidth(int i) => widths[i];

    /// <summary>Rebuilds when something changed; <paramref name="wrap"/> infinite means no wrapping.</summary>
    public void Update(string value, FontAsset? requested, float fontSize, TextStyle textStyle, float wrap)
    {
        requested ??= Fonts.Default;
        // The text is compared by reference, so an equal string in another instance rebuilds.
        if (ReferenceEquals(value, text) && requested == font && fontSize == size && textStyle == style && (wrap == wrapWidth || (float.IsInfinity(wrap) && float.IsInfinity(wrapWidth))))
            return;
        text = value;
        font = requested;
        size = fontSize;
        style = textStyle;
        wrapWidth = wrap;
        raw.Clear();
        lines.Clear();
        widths.Clear();
        Width = 0;
        // The inputs are already stored, so repeating an unusable font or size returns early
        // above; the null Face makes Height 0 and Emit draw nothing.
        if (requested == null || fontSize <= 0 || !float.IsFinite(fontSize))
        {
            Face = null;
            return;
        }
        var engine = TextEngine.Current;
        Face = Fonts.Resolve(requested, textStyle, out var fake);
        Fake = fake;
        Metrics = engine.GetMetrics(Face, fontSize);
        if (value.Length == 0)
            return;
        TextLayout.BreakLines(engine, Face, fontSize, value, wrap, raw);
        foreach (var l in raw)
        {
            // A text that fits on one line reuses its own string instead of allocating a copy.
            lines.Add(l.Start == 0 && l.Length == value.Length ? value : value.Substring(l.Start, l.Length));
            widths.Add(l.Width);
            Width = MathF.Max(Width, l.Width);
        }
    }

    public float Height(float lineSpacing) => Face == null ? 0 : lines.Count * Metrics.LineHeight * lineSpacing;

    public void Emit(DrawList list, in ElementContext context, Rect rect, Alignment alignment, Color color, TextOverflow overflow, float lineSpacing)
    {
        if (Face == null || lines.Count == 0 || color.A <= 0)
            return;
        float lineHeight = Metrics.LineHeight * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        float v = alignment.Vertical();
        // With y up and v = 1 meaning top: a 40-high block in a 100-high rectangle at 0 with v =
        // 0.5 starts at 100 - 60 * 0.5 = 70.
        float top = rect.Y + rect.Height - (rect.Height - blockHeight) * (1 - v);
        float h = alignment.Horizontal();
        float screenSize = size * context.VerticalScale;
        float rotation = context.ScreenRotation;
        for (int i = 0; i < lines.Count; i++)
        {
            float lineTop = top - i * lineHeight;
            // The 0.01 tolerance keeps rounding from dropping a line that fits exactly. A centred
            // block that is too tall can lose lines at both ends.
            if (overflow == TextOverflow.Truncate && (lineTop - lineHeight < rect.Y - 0.01f || lineTop > rect.Y + rect.Height + 0.01f))
                continue;
            // An empty line draws nothing but keeps its height, since lineTop comes from the
            // index.
            if (lines[i].Length == 0)
                continue;
            float x = rect.X + (rect.Width - widths[i]) * h;
            var baseline = new Vector2(x, lineTop - Metrics.Ascent);
            list.AddText(lines[i], Face, screenSize, context.ToScreen(baseline), rotation, color, style, Fake, context.Clip);
        }
    }
}
