/*
 * Checks the sizes and positions that VerticalLayout and ContentSizeFitter give, alone and
 * together. Each test builds its objects under a canvas, runs one scene.Frame so that layout takes
 * place, and only then reads the rectangles. Screen rectangles are measured from the top left
 * corner.
 */
using System.Numerics;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void VerticalLayout_StacksActiveChildrenFromTheTop_AndTheFitterWrapsThem()
    {
        var canvas = UiScene.Canvas();
        var list = UiScene.Rect(canvas, "List", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 10));
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        // 5 at each side, 10 above and 20 below.
        layout.Padding = new Padding(5, 5, 10, 20);
        layout.Spacing = 4;
        layout.ControlChildWidth = true;
        list.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        var a = UiScene.Box(list, "A", 0.5f, 0.5f, 50, 30);
        var hidden = UiScene.Box(list, "Hidden", 0.5f, 0.5f, 50, 500);
        hidden.SceneObject.SetActive(false);
        var b = UiScene.Box(list, "B", 0.5f, 0.5f, 50, 40);

        scene.Frame();

        // The height of 104 replaces the initial 10. The inactive child adds neither its 500 nor a
        // second gap, so B starts at 10 + 30 + 4 = 44. Controlled width turns each child's 50 into
        // 200 - 5 - 5 = 190.
        RectTransformTests.AssertRect(new Rect(0, 0, 200, 10 + 30 + 4 + 40 + 20), list.ScreenRect);
        RectTransformTests.AssertRect(new Rect(5, 10, 190, 30), a.ScreenRect);
        RectTransformTests.AssertRect(new Rect(5, 44, 190, 40), b.ScreenRect);
    }

    [Fact]
    public void Fitter_GrowsALabelToItsWrappedText()
    {
        var canvas = UiScene.Canvas();
        var label = UiScene.Rect(canvas, "Text", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(180, 40)).SceneObject.AddComponent<Label>();
        label.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        label.Text = "[Inspector]\nline two\nline three";

        scene.Frame();

        float lineHeight = TextEngine.Current.GetMetrics(Fonts.Default!, 14).LineHeight;
        // Two line breaks make three lines, none of which wraps at 180. Only the vertical side is
        // fitted, so the width stays.
        Assert.Equal(3 * lineHeight, label.RectTransform.Rect.Height, 3);
        Assert.Equal(180, label.RectTransform.Rect.Width);
    }

    [Fact]
    public void Fitter_SetsAnUnwrappedLabelsWidth_AndTheLayoutCentresIt()
    {
        var canvas = UiScene.Canvas();
        var list = UiScene.Rect(canvas, "List", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 100));
        list.SceneObject.AddComponent<VerticalLayout>().ChildAlignment = Alignment.MiddleCenter;
        var label = UiScene.Box(list, "Text", 0.5f, 0.5f, 10, 20).SceneObject.AddComponent<Label>();
        label.Wrap = false;
        label.Text = "centred";
        label.SceneObject.AddComponent<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;

        scene.Frame();

        float w = TextEngine.Current.MeasureWidth(Fonts.Default!, 14, "centred");
        // The fitted width must be known before centring, within the same frame. The height stays
        // 20, hence y = (100 - 20) / 2 = 40.
        RectTransformTests.AssertRect(new Rect(150 - w / 2, 40, w, 20), label.RectTransform.ScreenRect);
    }
}
