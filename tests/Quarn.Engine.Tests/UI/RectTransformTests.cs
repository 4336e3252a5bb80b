/*
 * Checks how anchors, pivots, offsets, scale and rotation become rectangles, and also canvas
 * scaling and sibling order. Tests place rectangles on a UiScene canvas, 450 by 800 unless the
 * screen is changed, and compare results within 0.01. Mind the two directions of y: ScreenRect
 * counts down from the top of the screen, while anchored positions, offsets and world corners
 * count up.
 */
using System.Numerics;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Second row: the bottom edge is 20 up and the height 50, so the top is 800 - 70 = 730 from
    /// the top. Where the anchors are apart, the size delta is added to the stretched size, as in
    /// the fourth row: 450 - 40 = 410 by 800 - 100 = 700. The sixth row lies wholly off screen at x
    /// 450 and is still reported unclipped.
    /// </summary>
    [Theory]
    // anchors min, anchors max, pivot, anchored position, size delta -> screen rect (x, y from the top, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 175, 375, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 730, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 340, 20, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -100, 20, 50, 410, 700)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 28, 0, 0, 450, 28)]
    [InlineData(1, 0, 1, 1, 1, 0.5f, 250, 0, 250, 0, 450, 0, 250, 800)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, -170, 0, 80, 30, 55, 400, 80, 30)]
    public void AnchorsPivotAndPosition_GiveTheScreenRectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var canvas = UiScene.Canvas();
        var rt = UiScene.Rect(canvas, "R", new(minX, minY), new(maxX, maxY), new(px, py), new(x, y), new(w, h));

        AssertRect(new Rect(sx, sy, sw, sh), rt.ScreenRect);
    }

    [Fact]
    public void Offsets_InsetAStretchedRectangleFromItsParentsEdges()
    {
        var canvas = UiScene.Canvas();
        var parent = UiScene.Rect(canvas, "P", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 40));
        var label = UiScene.Rect(parent, "L", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // Each offset runs from the parent's matching corner, so insets are positive for the
        // minimum and negative for the maximum. Width is 200 - 10 - 25 = 165, height 40 - 6 - 7 =
        // 27, and the top inset of 7 becomes the screen y.
        label.OffsetMin = new Vector2(10, 6);
        label.OffsetMax = new Vector2(-25, -7);

        AssertRect(new Rect(10, 7, 165, 27), label.ScreenRect);
        Assert.Equal(new Vector2(10, 6), label.OffsetMin);
        Assert.Equal(new Vector2(-25, -7), label.OffsetMax);
    }

    [Fact]
    public void LocalPosition_IsMeasuredFromTheParentsPivot_AndWritesTheAnchoredPosition()
    {
        var canvas = UiScene.Canvas();
        var parent = UiScene.Box(canvas, "P", 0.5f, 0.5f, 200, 100);
        var atPivot = UiScene.Box(parent, "A", 0.5f, 0.5f, 10, 10);
        var atCorner = UiScene.Rect(parent, "B", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(10, 10));

        atPivot.LocalPosition = new Vector3(30, -40, 0);
        Assert.Equal(new Vector2(30, -40), atPivot.AnchoredPosition);
        // The anchor corner is at -100, -50 from the parent's central pivot; adding the anchored
        // 5, 5 gives -95, -45. Moving the child onto the pivot below therefore needs an anchored
        // position of 100, 50.
        Assert.Equal(new Vector3(-95, -45, 0), atCorner.LocalPosition);

        atCorner.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(100, 50), atCorner.AnchoredPosition);
    }

    [Fact]
    public void ScaleAndRotation_TurnTheCornersAboutThePivot()
    {
        var canvas = UiScene.Canvas();
        var parent = UiScene.Box(canvas, "P", 0.5f, 0.5f, 100, 40);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotationZ = 90;
        // Its left middle is pinned to the parent's right middle, and it takes on the parent's
        // scale and turn, so its size of 10 becomes 20 on screen.
        var child = UiScene.Rect(parent, "C", new(1, 0.5f), new(1, 0.5f), new(0, 0.5f), Vector2.Zero, new(10, 10));
        Span<Vector2> c = stackalloc Vector2[4];

        // Corners come as bottom left, top left, top right, bottom right, named before the turn.
        // The first is -100, -40 from the centre; a quarter turn makes that 40, -100, hence 265,
        // 300.
        parent.GetWorldCorners(c);
        // 200x80 turned a quarter counter-clockwise about the screen centre (225, 400 from the bottom)
        AssertNear(new Vector2(265, 300), c[0]);
        AssertNear(new Vector2(185, 300), c[1]);
        AssertNear(new Vector2(185, 500), c[2]);
        AssertNear(new Vector2(265, 500), c[3]);
        // the child sits at the parent's right edge, which now points up: 100..120 above the centre
        AssertRect(new Rect(215, 280, 20, 20), child.ScreenRect);
    }

    /// <summary>
    /// Match 0 takes the width ratio, 450 / 600 = 0.75, and match 1 the height ratio, 800 / 600 =
    /// 1.333. At 0.5 the result is their geometric mean, the root of 0.75 * 1.333 = 1, where a
    /// plain average would give about 1.04.
    /// </summary>
    [Theory]
    // screen, match -> scale of a 600x600 reference
    [InlineData(450, 800, 0f, 0.75f)]
    [InlineData(450, 800, 1f, 1.333333f)]
    [InlineData(450, 800, 0.5f, 1f)]
    [InlineData(1200, 600, 0f, 2f)]
    [InlineData(1200, 600, 1f, 1f)]
    [InlineData(1200, 600, 0.5f, 1.414214f)]
    [InlineData(300, 1200, 0.5f, 1f)]
    [InlineData(900, 1600, 0.5f, 2f)]
    public void Scaler_BlendsWidthAndHeightRatiosInLogSpace(int width, int height, float match, float expected)
    {
        scene.Host.SetScreen(width, height);
        var canvas = UiScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(600, 600);
        scaler.MatchWidthOrHeight = match;
        var corner = UiScene.Rect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));

        scene.Frame();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas is measured in its own units: a 900 wide screen at scale 2 is 450 wide, and a
        // 100 unit box covers 200 pixels.
        Assert.Equal(width / expected, canvas.RectTransform.Rect.Width, 2);
        AssertRect(new Rect(width - 100 * expected, 0, 100 * expected, 100 * expected), corner.ScreenRect);
    }

    [Fact]
    public void SiblingHelpers_ReorderChildren()
    {
        var canvas = UiScene.Canvas();
        var a = UiScene.Box(canvas, "A", 0.5f, 0.5f, 1, 1);
        var b = UiScene.Box(canvas, "B", 0.5f, 0.5f, 1, 1);

        a.SetAsLastSibling();
        Assert.Equal(["B", "A"], canvas.SceneObject.Children.Select(c => c.Name));
        a.SetAsFirstSibling();
        Assert.Equal(0, a.SiblingIndex);
        Assert.Equal(1, b.SiblingIndex);
    }

    /// <summary>
    /// A RectTransform already counts as the object's transform, so a plain one cannot be added
    /// beside it.
    /// </summary>
    [Fact]
    public void SecondTransformOnOneObject_IsRefused()
    {
        var o = new SceneObject("O");
        o.AddComponent<RectTransform>();
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Transform>());
    }

    /// <summary>
    /// Shared with LayoutTests. A NaN makes its comparison false, so it fails instead of slipping
    /// through.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
