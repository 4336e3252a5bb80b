/*
 * Checks the draw commands that a UI scene produces: their geometry, order, clipping, colour, text
 * placement and allocation cost. Each test builds canvases with the UiScene helpers, runs a frame
 * to lay out and draw them, then reads the scene's draw list. Expected positions are in pixels of
 * a 450 by 800 screen with y counted downwards, while canvas units count upwards from the bottom.
 * Commands are compared by index, so the order in which the UI emits them is part of what is
 * tested.
 */
using System.Numerics;
using QuarnEngine.Rendering;
using QuarnEngine.Tests.UI;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// scene and Dispose ends it afterwards.
    /// </summary>
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Copies the commands into a list, which LINQ and the collection asserts can work on. The copy
    /// shows the list as it was at the call, so call it after Frame.
    /// </summary>
    private List<DrawCommand> Commands() => scene.DrawList.Commands.ToArray().ToList();

    [Fact]
    public void Quad_HasTheCornersOfTheLaidOutRectangle()
    {
        var canvas = UiScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ConstantScale = 2;
        // The box starts at (10, 20) and is 30 by 40 units. At scale 2 it spans x from 20 to 80
        // and y from 40 to 120 above the bottom edge, which is 680 to 760 from the top.
        var image = UiScene.Rect(canvas, "I", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40)).SceneObject.AddComponent<Image>();
        image.Color = Color.Red;

        scene.Frame();

        var q = Assert.Single(Commands());
        Assert.Equal(DrawCommandKind.Quad, q.Kind);
        Assert.Null(q.Texture);
        Assert.Equal(Color.Red, q.Color);
        // canvas units doubled; y from the top of an 800 pixel screen
        Assert.Equal(new Vector2(20, 680), q.TopLeft);
        Assert.Equal(new Vector2(80, 680), q.TopRight);
        Assert.Equal(new Vector2(80, 760), q.BottomRight);
        Assert.Equal(new Vector2(20, 760), q.BottomLeft);
        // The clip of an unmasked element is the whole screen in pixels; the canvas scale does not
        // change it.
        Assert.Equal(new Rect(0, 0, 450, 800), q.Clip);
    }

    [Fact]
    public void RotatedImage_GivesATurnedQuad()
    {
        var canvas = UiScene.Canvas();
        var image = UiScene.ImageBox(canvas, "I", 0.5f, 0.5f, 100, 20);
        // The box is centred at (225, 400). Its top-left corner lies 50 left and 10 up from there;
        // a quarter turn counter-clockwise moves it to 10 left and 50 down, which is (215, 450).
        image.RectTransform.LocalRotationZ = 90;

        scene.Frame();

        var q = Assert.Single(Commands());
        // counter-clockwise on screen: the sprite's top-left corner goes to the bottom-left
        AssertNear(new Vector2(215, 450), q.TopLeft);
        AssertNear(new Vector2(215, 350), q.TopRight);
        AssertNear(new Vector2(235, 350), q.BottomRight);
        AssertNear(new Vector2(235, 450), q.BottomLeft);
    }

    [Fact]
    public void Canvases_DrawBySortingOrderThenHierarchy()
    {
        // The canvas with the highest order is created first, so creation order alone would fail
        // the test. Low and Mid share order -1 and fall back to their place in the hierarchy, and
        // within Low the siblings keep their order.
        var high = UiScene.Canvas("High", order: 5);
        UiScene.ImageBox(high, "H", 0.5f, 0.5f, 10, 10, Color.Red);
        var low = UiScene.Canvas("Low", order: -1);
        UiScene.ImageBox(low, "L1", 0.5f, 0.5f, 10, 10, Color.Green);
        UiScene.ImageBox(low, "L2", 0.5f, 0.5f, 10, 10, Color.Blue);
        var mid = UiScene.Canvas("Mid", order: -1);
        UiScene.ImageBox(mid, "M", 0.5f, 0.5f, 10, 10, Color.White);

        scene.Frame();

        Assert.Equal([Color.Green, Color.Blue, Color.White, Color.Red], Commands().Select(c => c.Color));
    }

    [Fact]
    public void Mask_ClipsItsChildrenToItsScreenRectangle()
    {
        var canvas = UiScene.Canvas();
        var viewport = UiScene.ImageBox(canvas, "Viewport", 0.5f, 0.5f, 100, 60, Color.Red);
        // Hiding the graphic drops only the red quad; the mask still clips what lies below it.
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        var inner = UiScene.ImageBox(viewport.RectTransform, "Inner", 0.5f, 0.5f, 40, 40, Color.Green);
        var nested = UiScene.ImageBox(inner.RectTransform, "Nested", 0.5f, 0.5f, 40, 40, Color.Blue);
        nested.SceneObject.AddComponent<Mask>();
        // Deep is 400 by 400, far larger than both masks, so its clip shows the nested mask's
        // rectangle and not its own size.
        UiScene.ImageBox(nested.RectTransform, "Deep", 0.5f, 0.5f, 400, 400, Color.White);
        UiScene.ImageBox(canvas, "Outside", 0.1f, 0.1f, 10, 10, Color.Black);

        scene.Frame();

        var c = Commands();
        Assert.Equal([Color.Green, Color.Blue, Color.White, Color.Black], c.Select(x => x.Color)); // the mask's own graphic is hidden
        // A 100 by 60 box centred at (225, 400) begins at (175, 370). The 40 by 40 nested mask
        // begins at (205, 380), wholly inside it, so the intersection of the two is the nested
        // rectangle.
        Assert.Equal(new Rect(175, 370, 100, 60), c[0].Clip);
        Assert.Equal(new Rect(205, 380, 40, 40), c[2].Clip);
        // Outside is drawn after the masked subtree, so a full-screen clip here shows that the
        // masks were taken off again.
        Assert.Equal(new Rect(0, 0, 450, 800), c[3].Clip);
    }

    [Fact]
    public void GroupAlpha_MultipliesDownTheTree()
    {
        var canvas = UiScene.Canvas();
        var outer = UiScene.Box(canvas, "Outer", 0.5f, 0.5f, 100, 100);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiScene.Box(outer, "Inner", 0.5f, 0.5f, 100, 100);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiScene.ImageBox(inner, "Image", 0.5f, 0.5f, 10, 10, new Color(1, 1, 1, 0.8f));
        UiScene.ImageBox(canvas, "Free", 0.5f, 0.5f, 10, 10, new Color(1, 1, 1, 0.8f));

        scene.Frame();

        // Image gets 0.5 * 0.5 * 0.8 = 0.2, while Free has no group above it and keeps 0.8.
        // Rounding to four digits absorbs the float error of the products.
        Assert.Equal([0.2f, 0.8f], Commands().Select(c => MathF.Round(c.Color.A, 4)));
    }

    [Fact]
    public void SlicedImage_KeepsItsCornersAtBorderSize()
    {
        var canvas = UiScene.Canvas();
        var texture = Texture.Solid("t", 30, 30, Color.White);
        var image = UiScene.Rect(canvas, "I", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50)).SceneObject.AddComponent<Image>();
        // Borders of 10 at the sides and 5 at top and bottom cut the 30 by 30 texture into nine
        // regions, with a centre of 10 by 20.
        image.Sprite = new Sprite("s", texture, new Rect(0, 0, 30, 30), new Border(10, 5, 10, 5));
        image.Type = ImageType.Sliced;

        scene.Frame();

        var c = Commands();
        // One command for each region; index 4 is the middle of the three by three grid.
        Assert.Equal(9, c.Count);
        // first the bottom-left corner: 10x5 on screen from the texture's bottom rows
        Assert.Equal(new Rect(0, 25, 10, 5), c[0].Source);
        Assert.Equal(new Vector2(0, 795), c[0].TopLeft);
        Assert.Equal(new Vector2(10, 800), c[0].BottomRight);
        // the centre stretches: 80x40 on screen from a 10x20 region
        Assert.Equal(new Rect(10, 5, 10, 20), c[4].Source);
        Assert.Equal(new Vector2(10, 755), c[4].TopLeft);
        Assert.Equal(new Vector2(90, 795), c[4].BottomRight);
    }

    [Fact]
    public void Label_EmitsOneLineAtItsBaselineWithTheScaledSize()
    {
        var canvas = UiScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ConstantScale = 2;
        var label = UiScene.Rect(canvas, "L", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 100), new(200, 50)).SceneObject.AddComponent<Label>();
        label.Text = "Hi";
        label.FontSize = 10;
        label.Style = TextStyle.Bold;

        scene.Frame();

        var t = Assert.Single(Commands());
        // The bold style resolves to a real bold face, so the command must carry that face and no
        // fake style; otherwise the text would be emboldened twice.
        var face = Fonts.Resolve(Fonts.Default!, TextStyle.Bold, out _);
        var m = TextEngine.Current.GetMetrics(face, 10);
        Assert.Equal(DrawCommandKind.Text, t.Kind);
        Assert.Equal("Hi", t.Text);
        Assert.Same(face, t.Font);
        Assert.Equal(TextStyle.None, t.FakeStyle);
        Assert.Equal(20, t.Size);
        // top of the rectangle is 150 units up = 300 pixels; the baseline is the ascent below it
        Assert.Equal(20, t.Position.X, 3);
        // The metrics are taken at the unscaled size 10 and doubled, which matches the command's
        // size of 20.
        Assert.Equal(800 - 300 + m.Ascent * 2, t.Position.Y, 3);
    }

    [Fact]
    public void CentredWrappedLabel_CentresEveryLine()
    {
        var canvas = UiScene.Canvas();
        var text = UiScene.Box(canvas, "T", 0.5f, 0.5f, 0, 200).SceneObject.AddComponent<Label>();
        text.Text = "wide words here";
        text.Alignment = Alignment.MiddleCenter;
        // The width holds "wide words" with one unit to spare, so "here" has to wrap. It is
        // measured, not fixed, so the test does not hang on one font's widths.
        text.RectTransform.SizeDelta = new Vector2(TextEngine.Current.MeasureWidth(Fonts.Default!, 14, "wide words") + 1, 200);

        scene.Frame();

        var c = Commands();
        Assert.Equal(["wide words", "here"], c.Select(x => x.Text));
        float w1 = TextEngine.Current.MeasureWidth(Fonts.Default!, 14, "wide words");
        float w2 = TextEngine.Current.MeasureWidth(Fonts.Default!, 14, "here");
        // Position.X is the left edge of a line, so adding half the measured width gives its
        // centre, which must be the screen's middle at 225 for both lines.
        Assert.Equal(225, c[0].Position.X + w1 / 2, 2);
        Assert.Equal(225, c[1].Position.X + w2 / 2, 2);
        float lineHeight = TextEngine.Current.GetMetrics(Fonts.Default!, 14).LineHeight;
        Assert.Equal(lineHeight, c[1].Position.Y - c[0].Position.Y, 3);
    }

    [Fact]
    public void GuiLabels_AreDrawnAfterTheCanvases_OnlyDuringTheGuiPass()
    {
        var canvas = UiScene.Canvas("C", order: 1000);
        UiScene.ImageBox(canvas, "I", 0.5f, 0.5f, 10, 10);
        var gui = new SceneObject("Gui").AddComponent<GuiDrawer>();

        scene.Frame();

        var list = scene.DrawList;
        // GuiStart is the index of the first command from the GUI pass. Even a canvas of order
        // 1000 stays before it.
        Assert.Equal(1, list.GuiStart);
        Assert.Equal(2, list.Count);
        var t = list[1];
        Assert.Equal("fps", t.Text);
        Assert.Equal(24, t.Size);
        Assert.Equal(Color.Green, t.Color);
        var m = TextEngine.Current.GetMetrics(Fonts.Default!, 24);
        // Right alignment puts the text's end at the rectangle's right edge, 450. The GUI
        // rectangle counts y downwards, so the baseline is its top, 5, plus the ascent.
        Assert.Equal(450 - TextEngine.Current.MeasureWidth(Fonts.Default!, 24, "fps"), t.Position.X, 3);
        Assert.Equal(5 + m.Ascent, t.Position.Y, 3);
        // The frame is over, so this call falls outside OnGui and must throw instead of adding a
        // command.
        Assert.Throws<InvalidOperationException>(() => Gui.Label(new Rect(0, 0, 10, 10), "x"));
    }

    [Fact]
    public void UnchangedUi_BuildsItsDrawListWithoutAllocating()
    {
        var canvas = UiScene.Canvas();
        for (int i = 0; i < 20; i++)
        {
            UiScene.ImageBox(canvas, "I" + i, 0.5f, 0.5f, 10, 10);
            var label = UiScene.Box(canvas, "L" + i, 0.5f, 0.5f, 100, 40).SceneObject.AddComponent<Label>();
            label.Text = "two lines of text " + i;
        }
        UiScene.ButtonBox(canvas, "B", 0.5f, 0.5f, 10, 10);
        new SceneObject("Gui").AddComponent<GuiDrawer>();
        // Rests the pointer on the button at the screen centre, so a hovered control is part of
        // the steady state being measured.
        scene.Input.MoveTo(225, 400);
        // Two frames run before measuring, so that one-time work such as first layout and buffer
        // growth is not counted.
        scene.Frame();
        scene.Frame();

        // the least of three windows: a one-off on a loaded machine is not the steady state, a per-frame
        // allocation shows in every window
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
                scene.Frame();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Guards against an empty result: 20 images, at least one line for each of 20 labels and
        // the GUI text already make 41 commands.
        Assert.True(scene.DrawList.Count > 40);
    }

    /// <summary>
    /// A rotation goes through sine and cosine, so corners are compared within a hundredth of a
    /// pixel instead of exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private sealed class GuiDrawer : Behaviour
    {
        /// <summary>
        /// The style is built once with the component. Building it inside OnGui would allocate each
        /// frame and break the allocation test.
        /// </summary>
        private readonly GuiStyle style = new() { Alignment = Alignment.UpperRight, FontSize = 24, TextColor = Color.Green };

        protected internal override void OnGui() => Gui.Label(new Rect(0, 5, 450, 50), "fps", style);
    }
}
