using QuarnEngine.Rendering;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>
/// What the last drawn frame showed: a copy of its draw commands, the version of every texture they used and the
/// target's size. A frame whose draw list, textures and size all match would draw the same pixels again, so the
/// host keeps the picture it has; a frame that differs in a few commands need only draw again the pixels those
/// commands covered, before and after (<see cref="Compare"/>). Everything visible reaches the screen through the
/// draw list (layout, tweens, text, a caret) or a texture's version (video frames), which is what makes the
/// comparison complete.
/// </summary>
internal sealed class DrawnFrame
{
    // past this share of the target a region costs about what the whole does, and the whole is one clear
    private const float WholeShare = 0.6f;

    private DrawCommand[] commands = [];
    private int[] versions = [];
    private int count = -1;
    private int width, height;

    /// <summary>Forgets the frame, so that the next one is drawn whatever it holds.</summary>
    public void Invalidate() => count = -1;

    /// <summary>True when <paramref name="list"/> on a target of this size would draw what was drawn last.</summary>
    public bool Matches(ReadOnlySpan<DrawCommand> list, int targetWidth, int targetHeight) =>
        Compare(list, targetWidth, targetHeight, out _) == FrameChange.None;

    /// <summary>
    /// How <paramref name="list"/> differs from the frame drawn last: not at all, inside <paramref name="region"/>
    /// only (every pixel outside it would come out as it is), or everywhere (nothing drawn yet, a new size, or a
    /// change over most of the target).
    /// </summary>
    public FrameChange Compare(ReadOnlySpan<DrawCommand> list, int targetWidth, int targetHeight, out XnaRectangle region)
    {
        region = default;
        if (count < 0 || width != targetWidth || height != targetHeight)
            return FrameChange.Whole;
        var then = commands.AsSpan(0, count);
        int prefix = 0, shorter = Math.Min(list.Length, then.Length);
        while (prefix < shorter && Unchanged(list, prefix, prefix))
            prefix++;
        if (prefix == list.Length && prefix == then.Length)
            return FrameChange.None;
        int suffix = 0;
        while (suffix < shorter - prefix && Unchanged(list, list.Length - 1 - suffix, then.Length - 1 - suffix))
            suffix++;

        var bounds = new Bounds();
        int nowEnd = list.Length - suffix, thenEnd = then.Length - suffix;
        if (nowEnd - prefix == thenEnd - prefix)
        {
            // the same number of commands between: a label's text or a moved widget, index for index
            for (int i = prefix; i < nowEnd; i++)
            {
                if (Unchanged(list, i, i))
                    continue;
                bounds.Add(Covered(list[i], targetWidth, targetHeight));
                bounds.Add(Covered(then[i], targetWidth, targetHeight));
            }
        }
        else
        {
            // commands came or went: everything between the common ends, before and after
            for (int i = prefix; i < nowEnd; i++)
                bounds.Add(Covered(list[i], targetWidth, targetHeight));
            for (int i = prefix; i < thenEnd; i++)
                bounds.Add(Covered(then[i], targetWidth, targetHeight));
        }
        if (bounds.IsEmpty)
        {
            // only commands that cover no pixel changed: the picture is the same
            return FrameChange.None;
        }
        region = bounds.ToRectangle();
        return (float)region.Width * region.Height >= WholeShare * targetWidth * targetHeight ? FrameChange.Whole : FrameChange.Region;
    }

    /// <summary>Remembers <paramref name="list"/> as the frame just drawn.</summary>
    public void Take(ReadOnlySpan<DrawCommand> list, int targetWidth, int targetHeight)
    {
        if (commands.Length < list.Length)
        {
            // cleared first so that the old copy holds no texture or text alive for long
            int size = Math.Max(list.Length, commands.Length * 2);
            commands = new DrawCommand[size];
            versions = new int[size];
        }
        else if (count > list.Length)
            Array.Clear(commands, list.Length, count - list.Length);
        list.CopyTo(commands);
        for (int i = 0; i < list.Length; i++)
            versions[i] = list[i].Texture?.Version ?? 0;
        count = list.Length;
        width = targetWidth;
        height = targetHeight;
    }

    /// <summary>
    /// The pixels <paramref name="c"/> can touch on a target of the given size, clip applied; empty when it draws
    /// nothing. Generous rather than tight: a glyph may reach past its advance and above its ascent.
    /// </summary>
    public static XnaRectangle Covered(in DrawCommand c, int targetWidth, int targetHeight)
    {
        if (!(c.Color.A > 0f))
            return default;
        var clip = XnaRectangle.Intersect(DrawListRenderer.ToScissor(c.Clip), new XnaRectangle(0, 0, targetWidth, targetHeight));
        if (clip.Width <= 0 || clip.Height <= 0)
            return default;
        float x0, y0, x1, y1;
        if (c.Kind == DrawCommandKind.Quad)
        {
            x0 = MathF.Min(MathF.Min(c.TopLeft.X, c.TopRight.X), MathF.Min(c.BottomLeft.X, c.BottomRight.X));
            x1 = MathF.Max(MathF.Max(c.TopLeft.X, c.TopRight.X), MathF.Max(c.BottomLeft.X, c.BottomRight.X));
            y0 = MathF.Min(MathF.Min(c.TopLeft.Y, c.TopRight.Y), MathF.Min(c.BottomLeft.Y, c.BottomRight.Y));
            y1 = MathF.Max(MathF.Max(c.TopLeft.Y, c.TopRight.Y), MathF.Max(c.BottomLeft.Y, c.BottomRight.Y));
        }
        else
        {
            if (c.Font == null || string.IsNullOrEmpty(c.Text) || !(c.Size >= 1f) || !float.IsFinite(c.Size))
                return default;
            var metrics = TextEngine.Current.GetMetrics(c.Font, c.Size);
            float advance = TextEngine.Current.MeasureWidth(c.Font, c.Size, c.Text);
            // half the size on every side covers overhanging glyphs, the faked bold's extra pixel and the italic shear
            float pad = c.Size * 0.5f + 2f;
            float left = -pad, right = advance + pad, top = -(metrics.Ascent + pad), bottom = metrics.Descent + pad;
            float cos = MathF.Cos(c.Rotation), sin = MathF.Sin(c.Rotation);
            x0 = y0 = float.PositiveInfinity;
            x1 = y1 = float.NegativeInfinity;
            foreach (var (lx, ly) in (ReadOnlySpan<(float, float)>)[(left, top), (right, top), (left, bottom), (right, bottom)])
            {
                float x = c.Position.X + lx * cos - ly * sin, y = c.Position.Y + lx * sin + ly * cos;
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x);
                y0 = MathF.Min(y0, y);
                y1 = MathF.Max(y1, y);
            }
        }
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return clip;
        // a pixel is drawn when its centre is inside: one pixel more on every side is safe
        float fx0 = MathF.Max(MathF.Floor(x0) - 1, clip.X), fy0 = MathF.Max(MathF.Floor(y0) - 1, clip.Y);
        float fx1 = MathF.Min(MathF.Ceiling(x1) + 1, clip.Right), fy1 = MathF.Min(MathF.Ceiling(y1) + 1, clip.Bottom);
        if (fx1 <= fx0 || fy1 <= fy0)
            return default;
        return new XnaRectangle((int)fx0, (int)fy0, (int)(fx1 - fx0), (int)(fy1 - fy0));
    }

    private bool Unchanged(ReadOnlySpan<DrawCommand> list, int now, int then)
    {
        ref readonly var c = ref list[now];
        return Same(c, commands[then]) && (c.Texture == null || c.Texture.Version == versions[then]);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && a.Clip == b.Clip
        && a.Color == b.Color
        && ReferenceEquals(a.Texture, b.Texture)
        && a.Source == b.Source
        && a.TopLeft == b.TopLeft
        && a.TopRight == b.TopRight
        && a.BottomRight == b.BottomRight
        && a.BottomLeft == b.BottomLeft
        && (ReferenceEquals(a.Text, b.Text) || string.Equals(a.Text, b.Text, StringComparison.Ordinal))
        && ReferenceEquals(a.Font, b.Font)
        && a.Size == b.Size
        && a.Position == b.Position
        && a.Rotation == b.Rotation
        && a.Style == b.Style
        && a.FakeStyle == b.FakeStyle;

    private struct Bounds
    {
        private int x0, y0, x1, y1;

        public readonly bool IsEmpty => x1 <= x0 || y1 <= y0;

        public void Add(XnaRectangle r)
        {
            if (r.Width <= 0 || r.Height <= 0)
                return;
            if (IsEmpty)
            {
                (x0, y0, x1, y1) = (r.X, r.Y, r.Right, r.Bottom);
                return;
            }
            x0 = Math.Min(x0, r.X);
            y0 = Math.Min(y0, r.Y);
            x1 = Math.Max(x1, r.Right);
            y1 = Math.Max(y1, r.Bottom);
        }

        public readonly XnaRectangle ToRectangle() => new(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>How a frame's draw list differs from the one drawn last.</summary>
internal enum FrameChange
{
    /// <summary>It would draw the same pixels.</summary>
    None,

    /// <summary>It differs inside a region only.</summary>
    Region,

    /// <summary>It must be drawn whole.</summary>
    Whole,
}
