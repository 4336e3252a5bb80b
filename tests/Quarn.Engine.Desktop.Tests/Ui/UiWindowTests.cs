using System.Numerics;
using QuarnEngine.UI;

namespace QuarnEngine.Desktop.Tests.Ui;

/// <summary>
/// A canvas scaled from a 600x800 reference onto a 300x400 window (scale 0.5): what the layout puts where, the
/// window shows there, and clicks go through the event system to what is on top.
/// </summary>
public sealed class UiWindowTests : IDisposable
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private readonly TestWindow window = new(width: 300, height: 400, clear: Background);
    private readonly Canvas canvas;

    public UiWindowTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(600, 800);
        scaler.MatchWidthOrHeight = 0;
    }

    public void Dispose() => window.Dispose();

    private static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image Image(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchor, pivot, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [Fact]
    public void AnchorsPivotScaleRotationAlphaAndMask_ShowWhereTheLayoutPutsThem()
    {
        // top-left anchor and pivot, 40 right and 60 down, 200x100: screen x 20..120, y 30..80
        Image(canvas, "corner", new(0, 1), new(0, 1), new(40, -60), new(200, 100), Color.Red);
        // pivot at its bottom-left on the canvas centre, 100x40, turned a quarter counter-clockwise:
        // it now rises from the centre and leans left: canvas x 260..300, y 400..500, screen x 130..150, y 150..200
        Image(canvas, "turned", new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(100, 40), Color.Blue).GetComponent<RectTransform>()!.LocalRotationZ = 90;
        // a half-transparent group holding a 0.8-alpha image at the bottom-right: screen x 230..290, y 350..390
        var group = Rect(canvas, "group", new(1, 0), new(1, 0), new(-20, 20), new(120, 80)).SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var fill = Image(group, "faded", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120, 80), Color.Green);
        fill.Color = Color.Green.WithAlpha(0.8f);
        // a white mask around (300, 200), 200x100: screen x 100..200, y 275..325; its 400-wide child is cut to it
        var mask = Image(canvas, "mask", new(0.5f, 0.25f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Color.White);
        mask.SceneObject.AddComponent<Mask>();
        Image(mask, "clipped", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40), Color.Blue);

        var frame = window.Frame();

        Pixels.AssertColor(frame, 21, 31, Color.Red, what: "corner, top-left");
        Pixels.AssertColor(frame, 119, 79, Color.Red, what: "corner, bottom-right");
        Pixels.AssertColor(frame, 121, 55, Background, what: "right of the corner image");
        Pixels.AssertColor(frame, 70, 81, Background, what: "below the corner image");

        Pixels.AssertColor(frame, 140, 152, Color.Blue, what: "turned bar, top end");
        Pixels.AssertColor(frame, 140, 198, Color.Blue, what: "turned bar, bottom end");
        Pixels.AssertColor(frame, 175, 190, Background, what: "where the bar lay before turning");
        Pixels.AssertColor(frame, 140, 205, Background, what: "below the pivot");

        Pixels.AssertColor(frame, 260, 370, Color.LerpUnclamped(Background, Color.Green, 0.4f), what: "group alpha times image alpha");
        Pixels.AssertColor(frame, 225, 370, Background, what: "left of the faded image");

        Pixels.AssertColor(frame, 150, 300, Color.Blue, what: "child inside the mask");
        Pixels.AssertColor(frame, 150, 280, Color.White, what: "mask graphic above the child");
        Pixels.AssertColor(frame, 101, 300, Color.Blue, what: "child at the mask's left edge");
        Pixels.AssertColor(frame, 98, 300, Background, what: "child cut off left of the mask");
        Pixels.AssertColor(frame, 205, 300, Background, what: "child cut off right of the mask");
    }

    [Fact]
    public void CentredLabel_InkIsCentredInItsRectangle()
    {
        // 400x100 canvas units on the centre: screen x 50..250, y 175..225
        var label = Rect(canvas, "label", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 100)).SceneObject.AddComponent<Label>();
        label.Text = "HIHIHIH";
        label.FontSize = 40;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = Color.White;

        var frame = window.Frame();

        var (left, top, right, bottom, _) = GameDriver.Bounds(frame, p => p.R >= 128);
        Assert.True(right > left, "the label drew nothing");
        Assert.InRange((left + right + 1) / 2f, 148.5f, 151.5f);
        Assert.InRange(left, 51, 149);
        Assert.InRange(top, 176, 199);
        Assert.InRange(bottom, 200, 224);
    }

    [Fact]
    public void PointerClicks_ReachTheButton_ButNotThroughAnImageOnTopOfIt()
    {
        // button: screen x 50..250, y 100..200; a blocking image over its right half, a see-through one over its top
        int clicks = 0;
        var button = Image(canvas, "button", new(0.5f, 0.75f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color.White).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        Image(canvas, "blocker", new(0.5f, 0.75f), new(0, 0.5f), Vector2.Zero, new(200, 200), Color.Red);
        var glass = Image(canvas, "glass", new(0.5f, 0.75f), new(0.5f, 0), new(0, 60), new(400, 40), Color.Blue.WithAlpha(0.3f));
        glass.RaycastTarget = false;
        window.Frame();

        void Click(float x, float y)
        {
            Input.Feed.SetPointer(x, y);
            window.Frame();
            Input.Feed.SetButton(MouseButton.Left, true);
            window.Frame();
            Input.Feed.SetButton(MouseButton.Left, false);
            window.Frame();
        }

        Click(100, 150);
        Assert.Equal(1, clicks);
        Click(200, 150);
        Assert.Equal(1, clicks);
        Click(100, 105);
        Assert.Equal(2, clicks);
    }
}
