/*
 * Checks the texts that the debug menu draws in the GUI pass: frame figures, event system state
 * and device details. MenuScene hooks OnGUI into the pass but leaves Menu.Update to the tests, so
 * a deltaTime set by hand stays until the next explicit Update. The overlays cache their texts
 * between refreshes; RefreshOverlays or a new version makes them due at once, and the next
 * StepFrame draws them for GuiTexts to read. The last tests measure allocations and compare the
 * number writer with .NET's own formatting.
 */
using QuarnEngine;

namespace QuarnTests.Debug;

/// <summary>The three overlays of the GUI pass: what they say, when they are drawn, and what they cost.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DebugOverlayTests
{
    [Fact]
    public void FrameOverlay_ShowsVersion_FrameTimeAndRate_AndMemory()
    {
        using var scene = new MenuScene();
        scene.Menu.SetVersion("1.2.3");
        // A smoothed frame time of 0.02 s reads as 20.0 ms and 1 / 0.02 = 50 fps.
        scene.Menu.deltaTime = 0.02f;
        scene.Menu.RefreshOverlays();
        scene.Host.StepFrame(0.02f);

        var texts = scene.GuiTexts();
        Assert.Equal("Ver:1.2.3 ", texts[0]);
        Assert.Equal("20.0 ms (50 fps)", texts[1]);
        Assert.Matches(@"^MEM ALLOC: \d+ MB$", texts[2]);
        Assert.Equal(3, texts.Count);
        Assert.StartsWith("Ver:1.2.3 \n20.0 ms (50 fps)\nMEM ALLOC: ", scene.Menu.FrameOverlayText());
    }

    [Fact]
    public void BetweenRefreshes_TheOverlaysShowTheirLastTexts_AndANewVersionShowsAtOnce()
    {
        using var scene = new MenuScene();
        scene.Menu.ToggleEventSystem();
        scene.Menu.deltaTime = 0.02f;
        scene.Menu.RefreshOverlays();
        scene.Host.StepFrame(0.02f);
        double refreshed = Time.RealSinceStartup;
        var shown = scene.GuiTexts();
        Assert.Contains("20.0 ms (50 fps)", shown);
        Assert.Contains(shown, t => t.StartsWith("pointer ", StringComparison.Ordinal));

        // The menu's own frame time changes at once, but the drawn text may not: it stays at 20.0
        // ms until the next refresh is due.
        scene.Menu.deltaTime = 0.05f;
        scene.Host.StepFrame(0.05f);
        // the refresh is a few times a second of real time: only a frame that came that much later shows the new time
        if (Time.RealSinceStartup - refreshed < QuarnFramework.Debug.OverlayText.RefreshSeconds)
            Assert.Equal(shown, scene.GuiTexts());

        // A version change expires the cached texts as a whole, so the waiting frame time of 0.05
        // s (50.0 ms, 20 fps) appears together with the new version.
        scene.Menu.SetVersion("2.0");
        scene.Host.StepFrame(0.05f);
        Assert.Equal("Ver:2.0 ", scene.GuiTexts()[0]);
        Assert.Equal("50.0 ms (20 fps)", scene.GuiTexts()[1]);
    }

    /// <summary>
    /// NaN stands for texts that were never refreshed, which are due at once. An age of 0.2 s is
    /// too young and exactly 0.25 s is enough; both ends of that row are exact in binary, so the
    /// boundary is sharp. A clock that reads earlier than the last refresh, 4.0 after 5.0, also
    /// makes them due, or the texts would freeze until it caught up.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 5.0, true)]
    [InlineData(5.0, 5.0, false)]
    [InlineData(5.0, 5.2, false)]
    [InlineData(5.0, 5.25, true)]
    [InlineData(5.0, 9.0, true)]
    [InlineData(5.0, 4.0, true)]
    public void OverlayTexts_AreDueAFewTimesASecond(double refreshedAt, double now, bool due)
    {
        var texts = new QuarnFramework.Debug.OverlayText();
        if (!double.IsNaN(refreshedAt))
            texts.Refreshed(refreshedAt);
        Assert.Equal(due, texts.IsDue(now));
        texts.Expire();
        Assert.True(texts.IsDue(now));
    }

    /// <summary>
    /// Each Update moves the value by a tenth of the remaining distance: 0 + 0.1 * (0.1 - 0) =
    /// 0.01, then 0.01 + 0.1 * (0.1 - 0.01) = 0.019.
    /// </summary>
    [Fact]
    public void SmoothedFrameTime_MovesATenthOfTheWayEachFrame()
    {
        using var scene = new MenuScene();
        scene.Menu.deltaTime = 0;
        scene.Host.StepFrame(0.1f);
        scene.Menu.Update();
        Assert.Equal(0.01f, scene.Menu.deltaTime, 5);
        scene.Host.StepFrame(0.1f);
        scene.Menu.Update();
        Assert.Equal(0.019f, scene.Menu.deltaTime, 5);
    }

    [Fact]
    public void EventSystemAndDeviceOverlays_AreDrawnOnlyWhenSwitchedOn_AndToggleDebugHidesEverything()
    {
        using var scene = new MenuScene();
        scene.Host.StepFrame();
        // The frame overlay is on from the start, so its texts are the baseline; the two optional
        // overlays have to add to it.
        int plain = scene.GuiTexts().Count;

        scene.Menu.ToggleEventSystem();
        scene.Menu.ToggleDeviceInfo();
        scene.Host.StepFrame();
        var texts = scene.GuiTexts();
        Assert.Contains(texts, t => t.StartsWith("over: ", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.StartsWith(" OS : ", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains("RES: 450x800", StringComparison.Ordinal));
        Assert.True(texts.Count > plain);

        scene.Menu.ToggleDebug();
        scene.Host.StepFrame();
        Assert.Empty(scene.GuiTexts());
        Assert.False(scene.Menu.canvas!.SceneObject.ActiveSelf);
        scene.Menu.ToggleDebug();
        Assert.True(scene.Menu.canvas.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second host starts with no menu in it, while the hook still calls OnGUI of the old one.
    /// That call must draw nothing and must not fail on objects that went with their world.
    /// </summary>
    [Fact]
    public void BeforeInit_NothingIsDrawn()
    {
        using var scene = new MenuScene();
        // a new world: the menu built in the old one is gone with it
        scene.Host.Dispose();
        using var other = new QuarnEngine.Hosting.HeadlessHost();
        var hook = new QuarnEngine.SceneObject("Gui").AddComponent<GuiHook>();
        hook.OnGuiPass = scene.Menu.OnGUI;
        other.StepFrame();
        var list = QuarnEngine.UI.UiSystem.Current!.DrawList;
        // GUI commands begin at GuiStart, so a list that ends there holds none from this pass.
        Assert.Equal(list.GuiStart, list.Count);
    }

    [Fact]
    public void AllThreeOverlays_AllocateNothingOnceWarm()
    {
        using var scene = new MenuScene();
        scene.Menu.ToggleEventSystem();
        scene.Menu.ToggleDeviceInfo();
        // A value of -1 means that the pass never ran; the check after the warm-up would catch a
        // hook that is not called.
        long allocated = -1;
        scene.Hook.OnGuiPass = () =>
        {
            // every pass makes its texts, as a refresh does
            scene.Menu.RefreshOverlays();
            // The measurement starts after RefreshOverlays, so only the making and drawing of
            // texts inside OnGUI is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Menu.OnGUI();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        };
        for (int i = 0; i < 5; i++)
            scene.Host.StepFrame(1f / 60);
        Assert.True(allocated >= 0);
        // a frame time or memory figure not shown before makes its text once; a per-frame allocation would show in
        // every frame
        int allocatingFrames = 0;
        for (int i = 0; i < 30; i++)
        {
            scene.Host.StepFrame(1f / 60);
            if (allocated != 0)
                allocatingFrames++;
        }
        // Up to 3 of the 30 frames may allocate, for figures that appear for the first time.
        Assert.InRange(allocatingFrames, 0, 3);
    }

    /// <summary>
    /// Halves round away from zero, so 0.05 gives 0.1, -3.25 gives -3.3 and 59.5 gives 60, while
    /// 0.04 drops to 0.0. Infinity and NaN have no digits to write and must come out as the names
    /// .NET uses for them.
    /// </summary>
    [Theory]
    [InlineData(20.0, 1)]
    [InlineData(16.66667, 1)]
    [InlineData(0.04, 1)]
    [InlineData(0.05, 1)]
    [InlineData(-3.25, 1)]
    [InlineData(59.5, 0)]
    [InlineData(60.4999, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    [InlineData(double.NaN, 1)]
    public void NumbersAreWrittenAsTheStandardFormatWritesThem(double value, int decimals)
    {
        Span<char> buffer = stackalloc char[64];
        var writer = new QuarnFramework.Debug.OverlayWriter(buffer);
        writer.AppendFixed(value, decimals);
        Assert.Equal(value.ToString(decimals == 0 ? "0." : "0.0", System.Globalization.CultureInfo.InvariantCulture), writer.Written.ToString());
    }
}
