using QuarnEngine.UI;
using QuarnSamples.Gallery;

namespace QuarnEngine.Desktop.Tests.Gallery;

/// <summary>
/// The gallery's two input fields side by side, typed into as a person types: a long name stays inside its field
/// (the field beside it and the gap between them are drawn as before), the caret stays in view at the end of the
/// text, and Tab and Shift+Tab move between the fields. Pixels are read at the fields' places in the layout.
/// </summary>
public sealed class GalleryInputFieldTests : IDisposable
{
    private readonly TestWindow window = new(width: 450, height: 1000);

    public GalleryInputFieldTests()
    {
        GalleryScene.Build();
    }

    public void Dispose() => window.Dispose();

    private static InputField Field(string name) =>
        SceneObject.Find("Gallery")!.FindDeep(name)?.GetComponent<InputField>() ?? throw new InvalidOperationException($"no field '{name}' in the gallery");

    private Texture Frames(int count)
    {
        Texture frame = null!;
        for (int i = 0; i < count; i++)
            frame = window.Frame();
        return frame;
    }

    private void Click(Rect r)
    {
        Input.Feed.SetPointer(r.Center);
        Frames(1);
        Input.Feed.SetButton(MouseButton.Left, true);
        Frames(1);
        Input.Feed.SetButton(MouseButton.Left, false);
        Frames(1);
    }

    private void Press(Key key)
    {
        Input.Feed.SetKey(key, true);
        Frames(1);
        Input.Feed.SetKey(key, false);
        Frames(1);
    }

    private static List<(byte, byte, byte, byte)> PixelsOf(Texture frame, Rect r)
    {
        var pixels = new List<(byte, byte, byte, byte)>();
        for (int y = (int)r.Y; y < (int)r.Max.Y; y++)
            for (int x = (int)r.X; x < (int)r.Max.X; x++)
                pixels.Add(Pixels.At(frame, x, y));
        return pixels;
    }

    private static bool IsCaret((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - Pixels.ToByte(Theme.Accent.R)) < 40 && Math.Abs(p.G - Pixels.ToByte(Theme.Accent.G)) < 40 && Math.Abs(p.B - Pixels.ToByte(Theme.Accent.B)) < 40;

    [Fact]
    public void LongText_StaysInItsField_WithTheCaretInView_AndTabMovesBetweenTheFields()
    {
        var before = Frames(2);
        var name = Field("Name");
        var count = Field("Count");
        var nameRect = name.RectTransform.ScreenRect;
        var countRect = count.RectTransform.ScreenRect;
        Assert.True(nameRect.Max.Y <= 1000 && countRect.Max.X <= 450, $"the fields {nameRect} {countRect} are off the window");
        Assert.True(countRect.X > nameRect.Max.X, "the fields overlap");
        var gap = new Rect(nameRect.Max.X + 1, nameRect.Y, countRect.X - nameRect.Max.X - 2, nameRect.Height);
        var countBefore = PixelsOf(before, countRect);
        var gapBefore = PixelsOf(before, gap);

        Click(nameRect);
        Assert.True(name.IsFocused, $"a click at {nameRect.Center} did not focus the name field");
        Input.Feed.AddText("Bartholomew Featherstonehaugh of the Windmill Harbour Company");
        var typed = Frames(1);

        Assert.Equal("Bartholomew Featherstonehaugh of the Windmill Harbour Company", name.Text);
        Assert.True(countBefore.SequenceEqual(PixelsOf(typed, countRect)), "the long name is drawn over the field beside it");
        Assert.True(gapBefore.SequenceEqual(PixelsOf(typed, gap)), "the long name is drawn between the fields");
        // the caret sits at the end of the text, inside the field near its right edge
        int caretColumn = -1;
        for (int x = (int)nameRect.Max.X - 1; x > nameRect.X && caretColumn < 0; x--)
        {
            if (IsCaret(Pixels.At(typed, x, nameRect.Center.Y)))
                caretColumn = x;
        }
        Assert.True(caretColumn > nameRect.X + nameRect.Width / 2, $"no caret in the right half of the field (found at {caretColumn}, field {nameRect})");

        Press(Key.Tab);
        Assert.True(count.IsFocused && !name.IsFocused, "Tab did not move to the next field");
        Input.Feed.AddText("42");
        Frames(1);
        Assert.Equal("42", count.Text);

        Input.Feed.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        Input.Feed.SetKey(Key.LeftShift, false);
        Frames(1);
        Assert.True(name.IsFocused && !count.IsFocused, "Shift+Tab did not move back");
    }
}
