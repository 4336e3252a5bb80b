using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.UI;
using QuarnSamples.ScreensDemo;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// The screens demo on the window shapes where it ran off the screen: on a tall window it takes the scene root's
/// tall-screen rule, on a wide one its board is centred, and every popup and panel it opens stays inside the window.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ScreensDemoShapeTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly string data = Directory.CreateTempSubdirectory("quarn-screens-shape-").FullName;
    private DesktopHost? host;
    private GameDriver driver = null!;

    public void Dispose()
    {
        // The host is null when Open skipped the test. It goes before the folder it was given as
        // its data directory, and the TimeManager values are static, so they would otherwise carry
        // over into the next test.
        host?.Dispose();
        TimeManager.ENABLE_TIME_SYNC = true;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.now = 0;
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private DemoScene Open(int width, int height)
    {
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = width, Height = height, DataDirectory = data, WindowInput = false });
        Assert.True(DemoContent.Prepare(data, out var error), error);
        var scene = DemoScene.Build();
        driver = GameDriver.Over(host, Frame);
        driver.Run(0.5f);
        return scene;
    }

    private static void AssertInside(Rect r, int width, int height, string what) =>
        Assert.True(r.Min.X >= -0.5f && r.Max.X <= width + 0.5f && r.Min.Y >= -0.5f && r.Max.Y <= height + 0.5f,
            $"{what} {r} inside the {width}x{height} window");

    private static bool IsLight(Texture frame, float x, float y) => GameDriver.Rgb(frame, x, y) is { R: > 215, G: > 215, B: > 215 };

    [Theory]
    [InlineData(450, 1000)]
    [InlineData(300, 800)]
    [InlineData(1200, 900)]
    [InlineData(1280, 800)]
    public void EveryScreenOfTheDemo_StaysInsideTheWindow(int width, int height)
    {
        var scene = Open(width, height);
        Assert.Equal(Main.IsTallScreen(width, height), scene.Main.iPhoneX);

        foreach (var caption in new[] { "General popup", "Ad-multiplier popup", "Information panel" })
        {
            var button = scene.Board.ButtonCentre(caption);
            Assert.InRange(button.X, 0, width);
            // centred board: its buttons share the window's middle
            Assert.InRange(button.X, width / 2f - 2, width / 2f + 2);
            driver.Tap(button);
            driver.Run(0.6f);
            var opened = scene.Hub.UI.popups.Cast<GameUI>().Concat(scene.Hub.UI.panels)
                .Single(ui => ui.IsAttached && ui.SceneObject.ActiveSelf && ui.Name != "NoInternetPopup");
            var body = opened is UIPopup p ? p.bodyRect! : ((UIPanel)opened).bodyRect!;
            AssertInside(body.ScreenRect, width, height, $"{caption}'s body");
            // what sits on the card (its close button, its text) is inside too
            var parts = new List<RectTransform>();
            body.SceneObject.GetComponentsInChildren(parts);
            foreach (var part in parts)
                AssertInside(part.ScreenRect, width, height, $"{caption}'s {part.Name}");
            // the light card is drawn where its rectangle says, up to both its edges
            var frame = driver.ReadFrame();
            var card = body.ScreenRect;
            float row = card.Y + card.Height * 0.6f;
            foreach (var x in new[] { card.X + 5, card.Max.X - 6 })
                Assert.True(IsLight(frame, x, row), $"{caption}: no card drawn at ({x}, {row}) inside its edge at {width}x{height}");
            driver.Back();
            driver.Run(0.5f);
        }
    }
}
