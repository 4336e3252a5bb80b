/*
 * Gives the UI tests a headless host and short builders for canvases, images and buttons. The
 * builders are static and stack up: ButtonBox builds on ImageBox, that on Box, and Box on Rect,
 * which creates the object and sets its layout. A test builds its objects, drives them through
 * Input and Frame, and disposes the scene at the end.
 */
using System.Numerics;
using QuarnEngine.Hosting;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

/// <summary>A headless host at 450x800 with helpers that build UI objects in one line.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 450, int height = 800) => Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });

    public HeadlessHost Host { get; }

    public HeadlessInput Input => Host.Input;

    /// <summary>
    /// Looked up on each call from the current UI system, so it needs a live host and fails on null
    /// without one.
    /// </summary>
    public DrawList DrawList => UiSystem.Current!.DrawList;

    public static Canvas Canvas(string name = "Canvas", int order = 0, SceneObject? parent = null)
    {
        var canvas = new SceneObject(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Anchors are fractions of the parent counted from its bottom left. A box at (0.5, 0.1) on the
    /// default canvas is therefore centred at x 225, y 720 on screen.
    /// </summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A rectangle centred at a point of the parent given as fractions, sized in canvas units.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height) =>
        Rect(parent, name, new Vector2(x, y), new Vector2(x, y), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));

    public static Image ImageBox(Component parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var image = Box(parent, name, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// The image and the button share one object, which gives the button an area to be hit. Clicks
    /// are recorded by name, so several buttons can share a list; without a list no listener is
    /// added.
    /// </summary>
    public static Button ButtonBox(Component parent, string name, float x, float y, float width, float height, List<string>? clicks = null)
    {
        var image = ImageBox(parent, name, x, y, width, height);
        var button = image.SceneObject.AddComponent<Button>();
        if (clicks != null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The screen centre of a rectangle.</summary>
    public static Vector2 Center(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Frame() => Host.StepFrame();

    public void Dispose() => Host.Dispose();
}
