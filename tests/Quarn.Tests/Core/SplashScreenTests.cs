/*
 * Runs the splash screen on a simulated clock and checks its page timing, its cover and its finish
 * callback. Build makes the splash with its pages and leaves it inactive, so StartSplashScreen has
 * to bring it up. The tests then advance the host at 20 frames a second, 0.05 seconds a frame, and
 * look at page alphas and active states between runs.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.UI;

namespace QuarnTests.Core;

public sealed class SplashScreenTests
{
    private static (SplashScreen Splash, CanvasGroup[] Pages) Build(int pages, RectTransform? cover = null)
    {
        var splash = new SceneObject("Splash").AddComponent<SplashScreen>();
        // The cover joins the splash before the pages do, so it comes first among the children.
        cover?.SceneObject.SetParent(splash.SceneObject);
        var groups = Enumerable.Range(0, pages).Select(i => new SceneObject($"Page{i}", splash.SceneObject).AddComponent<CanvasGroup>()).ToArray();
        splash.Configure(groups, cover: cover);
        splash.SceneObject.SetActive(false);
        return (splash, groups);
    }

    [Fact]
    public void TwoPages_WithDefaultTimings_FinishAfter3Point9Seconds_OneAtATime()
    {
        using var host = new HeadlessHost();
        var (splash, pages) = Build(2);
        int finished = 0;
        splash.StartSplashScreen(() => finished++);

        host.Run(1.0, fps: 20);
        Assert.Equal(1f, pages[0].Alpha, 3);
        Assert.Equal(0f, pages[1].Alpha, 3);
        // Brings the total to 3.75 seconds, just short of the 3.9 at which the splash ends; the
        // next 0.2 pass it.
        host.Run(2.75, fps: 20);
        Assert.True(splash.SceneObject.ActiveSelf);
        Assert.Equal(0, finished);
        host.Run(0.2, fps: 20);

        Assert.Equal(1, finished);
        Assert.False(splash.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cover_HidesWhatStartsUnderTheSplash_UntilTheLastPageIsFullyShown()
    {
        using var host = new HeadlessHost();
        var cover = new SceneObject("Cover").AddComponent<RectTransform>();
        // Starts hidden, so its being active after the start call is the splash's own doing.
        cover.SceneObject.SetActive(false);
        var (splash, pages) = Build(2, cover);

        splash.StartSplashScreen(null);
        Assert.True(cover.SceneObject.ActiveSelf); // the first frame, the first page still transparent
        host.Run(3.5, fps: 20); // the second page shown, in its hold
        Assert.Equal(1f, pages[1].Alpha, 3);
        Assert.True(cover.SceneObject.ActiveSelf);
        host.Run(0.2, fps: 20); // its fade-out has begun: the screen under the splash shows through
        Assert.False(cover.SceneObject.ActiveSelf);
        Assert.True(pages[1].Alpha < 1f);
    }

    [Fact]
    public void NoPages_FinishInsideTheStartCall_AndHide()
    {
        using var host = new HeadlessHost();
        var (splash, _) = Build(0);
        int finished = 0;

        splash.StartSplashScreen(() => finished++);

        // No frame has been run, so the callback must have come from within the start call itself.
        Assert.Equal(1, finished);
        Assert.False(splash.SceneObject.ActiveSelf);
    }
}
