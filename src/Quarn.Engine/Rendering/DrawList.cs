using System.Numerics;

namespace QuarnEngine.Rendering;

/// <summary>
/// What to draw this frame, in order: the canvases by sorting order (then hierarchy order), each in hierarchy order,
/// then the GUI section from <see cref="GuiStart"/> on, drawn on top. Rebuilt at <see cref="FrameStage.Render"/>
/// (the GUI section during the GUI pass) and complete when <see cref="World.Frame"/> returns. The storage is reused,
/// so steady-state frames allocate nothing. Read it on the main thread between frames.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>Index of the first command of the GUI pass; equal to <see cref="Count"/> when it drew nothing.</summary>
    public int GuiStart { get; private set; }

    /// <summary>The commands in draw order.</summary>
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>One command.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"{nameof(index)} must be below {Count}");
            return ref commands[index];
        }
    }

    /// <summary>Empties the list (both sections).</summary>
    public void Clear()
    {
        // drop references so textures and strings of old frames can be collected
        Array.Clear(commands, 0, Count);
        Count = 0;
        GuiStart = 0;
    }

    /// <summary>Ends the UI section: what is added from now on belongs to the GUI pass.</summary>
    public void BeginGui() => GuiStart = Count;

    /// <summary>Appends a quad.</summary>
    public void AddQuad(Texture? texture, Rect source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color color, Rect clip)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Quad;
        c.Texture = texture;
        c.Source = source;
        c.TopLeft = topLeft;
        c.TopRight = topRight;
        c.BottomRight = bottomRight;
        c.BottomLeft = bottomLeft;
        c.Color = color;
        c.Clip = clip;
    }

    /// <summary>Appends one line of text; <paramref name="position"/> is the left end of its baseline.</summary>
    public void AddText(string text, FontAsset font, float size, Vector2 position, float rotation, Color color, TextStyle style, TextStyle fakeStyle, Rect clip)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Text;
        c.Text = text;
        c.Font = font;
        c.Size = size;
        c.Position = position;
        c.Rotation = rotation;
        c.Color = color;
        c.Style = style;
        c.FakeStyle = fakeStyle;
        c.Clip = clip;
    }

    private ref DrawCommand Next()
    {
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c = default;
        return ref c;
    }
}
