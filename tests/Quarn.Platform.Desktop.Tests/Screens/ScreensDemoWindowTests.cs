using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnSamples.ScreensDemo;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// The screens demo's own scene over the shipped content, in the window host, driven through the engine's input
/// as a person would: what the sample program shows is what these tests click.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ScreensDemoWindowTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly string data = Directory.CreateTempSubdirectory("quarn-screens-demo-test-").FullName;
    private readonly DesktopHost host;
    private readonly GameDriver driver;
    private readonly DemoScene scene;

    public ScreensDemoWindowTests()
    {
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = 450, Height = 800, DataDirectory = data, WindowInput = false }, beforeSkip: () => Directory.Delete(data, recursive: true));
        Assert.True(DemoContent.Prepare(data, out var error), error);
        scene = DemoScene.Build();
        driver = GameDriver.Over(host, Frame);
        driver.Run(0.5f);
    }

    public void Dispose()
    {
        host.Dispose();
        TimeManager.ENABLE_TIME_SYNC = true;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.now = 0;
        QuarnEngine.Storage.AppStore.Close();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private (byte R, byte G, byte B) PixelAt(float x, float y) => GameDriver.Rgb(driver.DrawFrame(0), x, y);

    // the button under the pointer may shade a little differently (hover)
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 12 && Math.Abs(a.G - b.G) <= 12 && Math.Abs(a.B - b.B) <= 12;

    [Fact]
    public void GeneralPopupButton_OpensThePopupOverTheBoard_AndBackClosesIt()
    {
        var button = scene.Board.ButtonCentre("General popup");
        var boardAtButton = PixelAt(button.X, button.Y);

        driver.Tap(button);
        driver.Run(0.5f);

        var popup = scene.Hub.UI.generalPopup;
        Assert.NotNull(popup);
        Assert.True(popup.SceneObject.ActiveInHierarchy, "the general popup did not open");
        Assert.True(scene.Hub.UI.CoverShown, "an open popup holds the trigger queue");
        Assert.False(Near(boardAtButton, PixelAt(button.X, button.Y)), "the board still shows where the popup opened");

        driver.Back();
        driver.Run(0.5f);

        Assert.False(popup.SceneObject.ActiveInHierarchy, "the back button did not close the popup");
        Assert.False(scene.Hub.UI.CoverShown);
        var after = PixelAt(button.X, button.Y);
        Assert.True(Near(boardAtButton, after), $"the board is not back where the popup was: {boardAtButton} before, {after} after");
    }

    [Fact]
    public void Tour_WalksEveryScreen_AndSavesAPictureAtEachStop()
    {
        string shots = Path.Combine(data, "shots");

        new DemoTour(host, scene, shots).Play(TestContext.Current.CancellationToken);

        // The file names start with a two-digit stop number, so ordinal order is the order of the
        // tour and files[^1] is its last stop.
        var files = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(14, files.Length);
        Assert.EndsWith("01-board.png", files[0]);
        Assert.EndsWith("14-no-internet-retried.png", files[^1]);
        // the watched ad multiplier is saved in the player's buff
        var buff = scene.Main.userData.progress.buff;
        Assert.True(buff.isAdMultiplierActive, "watching the ad left no buff running");
        // the second watch adds its 120 s to what is left of the first (real seconds pass between them on a slow machine)
        Assert.InRange(buff.adMultiplierTimer.duration, BuffManager.AD_MULTIPLIER_DURATION + 1, 2 * BuffManager.AD_MULTIPLIER_DURATION);
    }
}
