/*
 * Tests the UiKit builders by building small screens under a canvas and comparing the resulting
 * screen rectangles with worked-out numbers. Every test gets its own UiScene, whose headless host
 * runs the frames and input and is disposed afterwards. Anchors count upwards from the bottom,
 * while screen rectangles count downwards from the top, so the expected Y values are flipped
 * against the offsets passed in. Tests that depend on layout or scrolling step a frame before they
 * read the rectangles.
 */
using System.Numerics;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

/// <summary>
/// The code-built screens' builders: where they put things on a 450 x 800 canvas of one unit a pixel, what their
/// widgets answer, and the scroll view with its bar that the developer's tools, the alerts and the stand-ins share.
/// </summary>
public sealed class UiKitTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Compares to two decimals, so that float rounding in the layout does not fail a test.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Theory]
    // the debug menu's corner buttons: each corner of a 250 x 800 column at the right edge
    [InlineData(0, 1, 0, 0, 80, 30, 200, 0)]
    [InlineData(1, 0, 0, 0, 80, 30, 370, 770)]
    // its hidden "Show" tab, 170 units left of the column's centre
    [InlineData(0.5f, 0.5f, -170, 0, 80, 30, 115, 385)]
    // an alert's title, 24 units under the top of its card
    [InlineData(0.5f, 1, 0, -24, 332, 30, 159, 24)]
    public void Place_PutsThePivotAtTheAnchorPoint(float ax, float ay, float x, float y, float w, float h, float sx, float sy)
    {
        // Anchored along the whole right edge with its pivot on that edge, the column covers x 200
        // to 450 and the full 800 in height. The hidden tab's row then works out as centre 325 -
        // 170 = 155, less half of its width, 40, which gives 115; its top is 400 - 15 = 385.
        var column = UiKit.Area(UiScene.Canvas().SceneObject, "Column", new Vector2(1, 0), Vector2.One);
        column.Pivot = new Vector2(1, 0.5f);
        column.SizeDelta = new Vector2(250, 0);

        // One vector serves as both anchor and pivot, so an item in a corner lies inside the
        // column: for (1, 0), x is 450 - 80 = 370 and y is 800 - 30 = 770.
        var corner = new Vector2(ax, ay);
        var rect = UiKit.Place(UiKit.Child(column.SceneObject, "Item"), corner, corner, new Vector2(x, y), new Vector2(w, h));

        AssertRect(new Rect(sx, sy, w, h), rect.ScreenRect);
    }

    [Fact]
    public void Picture_ShowsItsSpriteUntinted_OrFillsItsPlaceWithTheFallback()
    {
        var canvas = UiScene.Canvas().SceneObject;
        var sprite = new Sprite("creative", new Texture("creative", 2, 2, new byte[16]));
        var fallback = Color.FromBytes(242, 183, 5);

        // The fallback must not tint a sprite that is present, so the picture with a sprite is
        // expected to be white.
        var shown = UiKit.Picture(UiKit.Area(canvas, "Shown", Vector2.Zero, Vector2.One), sprite, fallback);
        var missing = UiKit.Picture(UiKit.Area(canvas, "Missing", Vector2.Zero, Vector2.One), null, fallback);

        Assert.Same(sprite, shown.Sprite);
        Assert.Equal(Color.White, shown.Color);
        Assert.Null(missing.Sprite);
        Assert.Equal(fallback, missing.Color);
    }

    [Theory]
    [InlineData(4, TextStyle.Bold)]
    [InlineData(0, TextStyle.None)]
    public void Button_ClicksTintsItsPaint_AndItsCaptionFillsItLessTheInset(float inset, TextStyle style)
    {
        var clicks = 0;
        var rect = UiKit.At(UiScene.Canvas().SceneObject, "Button_Buy", 100, 200, 180, 40);
        var button = UiKit.Button(rect, "Buy", () => clicks++, Color.White, Color.Black, 19, style: style, captionInset: inset);
        scene.Frame();

        scene.Input.Click(UiScene.Center(button));
        scene.Frame();

        Assert.Equal(1, clicks);
        Assert.Same(button.SceneObject.GetComponent<Image>(), button.TargetGraphic);
        var caption = UiKit.Caption(button);
        // The caption must not be a raycast target, since it lies over the button's image and
        // would otherwise be hit in its place.
        Assert.Equal(("Buy", 19f, style, Alignment.MiddleCenter, false), (caption.Text, caption.FontSize, caption.Style, caption.Alignment, caption.RaycastTarget));
        // The inset is taken off all four sides: with 4, the caption starts at 104, 204 and
        // measures 172 x 32.
        AssertRect(new Rect(100 + inset, 200 + inset, 180 - 2 * inset, 40 - 2 * inset), caption.RectTransform.ScreenRect);
    }

    [Fact]
    public void Caption_OfAButtonWithoutALabel_SaysWhichButton()
    {
        // A button component added by hand has no label below it, so Caption has nothing to return
        // and must name the object in its error.
        var plain = UiKit.Child(UiScene.Canvas().SceneObject, "Plain").SceneObject.AddComponent<Button>();

        var error = Assert.Throws<InvalidOperationException>(() => UiKit.Caption(plain));

        Assert.Contains("'Plain'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The view shows 800 of 1600 units. With an overhang of 10 the track runs from 10 to 790 and
    /// the handle's half is 390, or 410 with both ends added. Scrolled to the end, its share starts
    /// at 400 and the handle at 390.
    /// </summary>
    [Theory]
    // a bar without an overhang: the handle is its share of the bar, 400 of 800 units when half the content shows
    [InlineData(0, 0f, 0, 400)]
    [InlineData(0, 1f, 400, 400)]
    // with an overhang of 10 the handle reaches 10 past its share of the 780-unit track at both ends
    [InlineData(10, 0f, 0, 410)]
    [InlineData(10, 1f, 390, 410)]
    public void VerticalScrollbar_HandleIsTheShownShareOfTheContent_AsWideAsTheBar(float overhang, float scrolled, float handleTop, float handleHeight)
    {
        var view = UiKit.Area(UiScene.Canvas().SceneObject, "List", Vector2.Zero, Vector2.One);
        UiKit.Paint(view, Color.Clear);
        var scroll = UiKit.Scroll(view);
        var content = UiKit.ScrollContent(scroll);
        content.SizeDelta = new Vector2(0, 1600);
        var bar = UiKit.VerticalScrollbar(scroll, "Scrollbar", 10, Color.Black, Color.White, overhang);
        scene.Frame();

        // The normalized position is 1 at the top and 0 at the bottom, the reverse of the scrolled
        // share in the rows.
        scroll.VerticalNormalizedPosition = 1 - scrolled;
        scene.Frame();

        AssertRect(new Rect(440, 0, 10, 800), bar.RectTransform.ScreenRect);
        AssertRect(new Rect(440, handleTop, 10, handleHeight), bar.HandleRect!.ScreenRect);
        Assert.Same(bar.HandleRect.SceneObject.GetComponent<Image>(), bar.TargetGraphic);
        Assert.Same(bar, scroll.VerticalScrollbar);
        // Of 1600 units 800 are out of view, so a full scroll moves the content's top to -800.
        AssertRect(new Rect(0, -scrolled * 800, 450, 1600), content.ScreenRect);
    }

    [Fact]
    public void ScrollContent_OfAScrollViewWithoutAViewport_IsRefused()
    {
        // Added directly and not through UiKit.Scroll, this scroll view has no viewport to put
        // content in.
        var scroll = UiKit.Child(UiScene.Canvas().SceneObject, "Bare").SceneObject.AddComponent<ScrollView>();

        Assert.Throws<InvalidOperationException>(() => UiKit.ScrollContent(scroll));
    }

    [Fact]
    public void Stack_GivesEachRowItsPreferredHeight_AndTheContentGrowsWithThem()
    {
        var view = UiKit.Area(UiScene.Canvas().SceneObject, "List", Vector2.Zero, Vector2.One);
        var content = UiKit.ScrollContent(UiKit.Scroll(view));
        // The padding shows below as 6 at the left and right and 4 at the top and bottom, with 2
        // units between rows.
        UiKit.Stack(content, new Padding(6, 6, 4, 4), 2);
        var one = UiKit.Text(UiKit.Child(content.SceneObject, "Line"), "one line", 12, Color.White, Alignment.UpperLeft);
        var two = UiKit.Text(UiKit.Child(content.SceneObject, "Line"), "two\nlines", 12, Color.White, Alignment.UpperLeft);
        scene.Frame();

        // Row heights depend on the font, so they are measured, and the expected positions are
        // built from them.
        float first = one.RectTransform.ScreenRect.Height, second = two.RectTransform.ScreenRect.Height;
        Assert.True(first > 0 && second > first, $"rows of {first} and {second} units");
        Assert.Equal(4, one.RectTransform.ScreenRect.Y, 2);
        Assert.Equal(4 + first + 2, two.RectTransform.ScreenRect.Y, 2);
        Assert.Equal(4 + first + 2 + second + 4, content.ScreenRect.Height, 2);
        Assert.Equal(6, one.RectTransform.ScreenRect.X, 2);
        Assert.Equal(450 - 12, one.RectTransform.ScreenRect.Width, 2);
    }
}
