using QuarnEngine.Rendering;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>
/// What the last drawn frame showed: a copy of its draw commands, the version of every texture they used and the
/// target's size. A frame whose draw list, textures and size all match would draw the same pixels again, so the
/// host keeps the picture it has. Everything visible reaches the screen through the draw list (layout, tweens,
/// text, a caret) or a texture's version (video frames), which is what makes the comparison complete.
/// </summary>
internal sealed class DrawnFrame
{
    private DrawCommand[] commands = [];
    private int[] versions = [];
    private int count = -1;
    private int width, height;

    /// <summary>Forgets the frame, so that the next one is drawn whatever it holds.</summary>
    public void Invalidate() => count = -1;

    /// <summary>True when <paramref name="list"/> on a target of this size would draw what was drawn last.</summary>
    public bool Matches(ReadOnlySpan<DrawCommand> list, int targetWidth, int targetHeight)
    {
        if (count != list.Length || width != targetWidth || height != targetHeight)
            return false;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var now = ref list[i];
            ref readonly var then = ref commands[i];
            if (!Same(now, then))
                return false;
            if (now.Texture != null && now.Texture.Version != versions[i])
                return false;
        }
        return true;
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
}
