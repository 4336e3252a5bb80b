/*
 * Runs the canvas and event system helpers of Util inside a headless host. xUnit builds a new
 * instance of the class for each test and disposes it afterwards, so every test has a fresh host
 * and its own scene. Tests that depend on scaling or pointer input step a frame before they check
 * the outcome.
 */
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.UI;
using QuarnFramework.Utilities;

namespace QuarnTests.Utilities;

public sealed class UtilCanvasTests : IDisposable
{
    /// <summary>
    /// The screen is 2 and 4 times the 600 x 600 reference, so the expected scale differs from
    /// either plain ratio.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessHostOptions { ScreenWidth = 1200, ScreenHeight = 2400 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void CreateCanvas_MakesAScaledRootCanvasOverTheScreen()
    {
        var canvas = Util.CreateCanvas("Debug Canvas");
        host.StepFrame();
        Assert.Equal("Debug Canvas", canvas.SceneObject.Name);
        Assert.True(canvas.IsRoot);
        Assert.Equal(10, canvas.SortingOrder);
        Assert.NotNull(canvas.GetComponent<RectTransform>());
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(ScaleMode.ScaleWithScreenSize, scaler.Mode);
        Assert.Equal(new Vector2(600, 600), scaler.ReferenceResolution);
        // 1200 x 2400 against 600 x 600 weighed equally in log space: 2^((1 + 2) / 2)
        Assert.Equal(MathF.Pow(2, 1.5f), canvas.ScaleFactor, 3);
    }

    [Fact]
    public void CreatedCanvas_TakesPointerEvents()
    {
        var canvas = Util.CreateCanvas("Canvas");
        var target = new SceneObject("Target", canvas.SceneObject);
        var rect = target.AddComponent<RectTransform>();
        // Anchors from zero to one stretch the target over its parent, so the pointer at 600,
        // 1200, the middle of the screen, lies on it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        target.AddComponent<Image>();
        host.Input.MoveTo(600, 1200);
        host.StepFrame();
        Assert.Same(target, EventSystem.Current!.Hovered);
    }

    [Fact]
    public void CreateDefaultEventSystem_KeepsTheOneThereIs()
    {
        var events = EventSystem.Current;
        Assert.NotNull(events);
        // An event system already exists here, and the call must leave that same instance current.
        Util.CreateDefaultEventSystem();
        Assert.Same(events, EventSystem.Current);
    }
}
