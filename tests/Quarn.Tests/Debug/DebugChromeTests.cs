using Game;
using QuarnEngine;
using QuarnTesting;
using QuarnFramework.Debug;

namespace QuarnTests.Debug;

/// <summary>The debug chrome kept out of the game's way: the small corner tab, overlays only with the panel open, choices kept.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DebugChromeTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MenuScene scene = new();

    public void Dispose()
    {
        scene.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ShowTab_SitsSmallInTheTopRightCorner_AboveTheGamesHeader()
    {
        var chrome = new DebugChrome(folder.Path);
        chrome.Load();
        chrome.Apply(scene.Menu);
        scene.Host.StepFrame();

        var tab = scene.Menu.showButtonRt!.ScreenRect;
        Assert.InRange(tab.X + tab.Width, Screen.Width - 4, Screen.Width);
        Assert.InRange(tab.Y, 0, 2);
        // the game's header starts 12 units down; the tab is no taller than a thin strip over its corner
        Assert.True(tab.Height <= 24 && tab.Width <= 64, $"the tab {tab} is not small");
    }

    [Fact]
    public void Overlays_AreDrawnOnlyWhileThePanelIsOpen()
    {
        scene.Hook.OnGuiPass = () =>
        {
            if (DebugChrome.DrawsOverlays(scene.Menu))
                scene.Menu.OnGUI();
        };
        scene.Host.StepFrame();
        Assert.DoesNotContain(scene.GuiTexts(), t => t.StartsWith("Ver:", StringComparison.Ordinal));

        scene.Menu.Show(true);
        scene.Host.StepFrame();

        Assert.Contains(scene.GuiTexts(), t => t.StartsWith("Ver:", StringComparison.Ordinal));
    }

    [Fact]
    public void Choices_AreKeptAcrossStarts_AndADamagedFileGivesTheDefaults()
    {
        var first = new DebugChrome(folder.Path);
        first.Load();
        first.Apply(scene.Menu);
        scene.Menu.ToggleEventSystem();
        scene.Menu.ToggleDebug();
        Assert.True(first.Follow(scene.Menu));
        Assert.False(first.Follow(scene.Menu));     // written once per change

        scene.Menu.Init();                          // the next start builds the menu afresh
        var next = new DebugChrome(folder.Path);
        next.Load();
        next.Apply(scene.Menu);
        Assert.Equal((false, true, false), (scene.Menu.showDebug, scene.Menu.showEventSystem, scene.Menu.showDeviceInfo));

        File.WriteAllText(Path.Combine(folder.Path, DebugChrome.FILE_NAME), "{not json");
        var damaged = new DebugChrome(folder.Path);
        damaged.Load();
        Assert.True(damaged.Kept.showDebug);
        Assert.False(damaged.Kept.showEventSystem);
    }
}
