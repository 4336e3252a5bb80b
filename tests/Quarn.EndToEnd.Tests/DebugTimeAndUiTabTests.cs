/*
 * Presses rows of the debug menu's TIME and UI tabs in an in-process game and checks what they do
 * to the game's clock and popups. Each test starts its own backend first and then a DebugMenuGame,
 * whose constructor returns once the menu is built. The TIME test finds its controls by object
 * name through the two private lookups, and reads results from the clock, the static TimeManager
 * and the inspectors' text.
 */
using Game;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnEndToEnd.Tests;

/// <summary>The "TIME" and "UI" tabs of the debug menu on the running template.</summary>
[Collection(typeof(InProcessGames))]
public sealed class DebugTimeAndUiTabTests
{
    /// <summary>
    /// The named object is the whole row and the field sits somewhere below it, hence the search in
    /// children; a dropdown is on its row object itself.
    /// </summary>
    private static InputField AddTimeField(DebugMenuGame run) =>
        run.Menu.containerInfos["TIME"].root.SceneObject.FindDeep("InputField_Add Time")!.GetComponentInChildren<InputField>(true)!;

    private static Dropdown Dropdown(DebugMenuGame run, string label) =>
        run.Menu.containerInfos["TIME"].root.SceneObject.FindDeep("Dropdown_" + label)!.GetComponent<Dropdown>()!;

    [Fact]
    public async Task TimeTab_AddsBufferTime_InTheChosenUnit_AndResetsIt()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var run = new DebugMenuGame(backend);
        var clock = run.Game.Main.serviceLocator!.time;
        Assert.Equal(["HOME", "MENU"], run.Menu.TabNames.Take(2));
        Assert.Contains("TIME", run.Menu.TabNames);
        Assert.Equal(1, Dropdown(run, "Time Sync").Value);
        Assert.Equal(["Second", "Minute", "Hour", "Day"], Dropdown(run, "Time Unit").Options);

        long start = clock.BufferTime;
        // The menu's defaults, value 10 and unit Second, make the first press add exactly 10.
        Assert.Equal(10, run.Debug.TimeValue);
        Assert.Equal(TimeUnit.Second, run.Debug.TimeUnitChosen);
        run.Press("TIME", "Add Time");
        Assert.Equal(start + 10, clock.BufferTime);
        run.Game.Host.StepFrame();

        // Index 2 of the options checked above is Hour, so the 5 entered next adds 5 * 3600 =
        // 18000 seconds.
        Dropdown(run, "Time Unit").Value = 2;
        AddTimeField(run).OnEndEdit.Invoke("5");
        // Read before the press, so the difference below is the 18000 second jump plus up to 2
        // seconds that pass meanwhile.
        long now = TimeManager.now;
        run.Press("TIME", "Add Time");
        Assert.Equal(start + 10 + 18000, clock.BufferTime);
        run.Game.Host.StepFrame();
        Assert.InRange(TimeManager.now - now, 18000, 18002);
        Assert.Equal($"[Buffer Time]\n{start + 18010}", run.Inspect("Buffer Time"));
        Assert.Equal($"[Current Time]\n{StringUtil.ToDateString(TimeManager.now, true)}", run.Inspect("Current Time"));

        // left empty: nothing is added
        AddTimeField(run).OnEndEdit.Invoke("");
        Assert.Equal(0, run.Debug.TimeValue);
        run.Press("TIME", "Add Time");
        Assert.Equal(start + 18010, clock.BufferTime);

        // The reset goes to zero, not back to the value held in start.
        run.Press("TIME", "Reset Time");
        Assert.Equal(0, clock.BufferTime);
        Assert.Equal("[Buffer Time]\n0", run.Inspect("Buffer Time"));

        // The flag is static and outlives this game, so the test ends with it on, as the dropdown
        // showed at the beginning.
        Dropdown(run, "Time Sync").Value = 0;
        Assert.False(TimeManager.ENABLE_TIME_SYNC);
        Dropdown(run, "Time Sync").Value = 1;
        Assert.True(TimeManager.ENABLE_TIME_SYNC);
    }

    [Fact]
    public async Task UiTab_OpensTheTwoStandardPopups()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var run = new DebugMenuGame(backend);
        var ui = run.Game.Main.serviceLocator!.UI;

        run.Press("UI", "Show No Internet Popup");
        // Waits for the opening animation to end as well, so the next press comes when this popup
        // has settled.
        run.Game.RunUntil(() => ui.internetPopup.SceneObject.ActiveInHierarchy && !ui.internetPopup.IsAnimating, "the no-internet popup");

        run.Press("UI", "Show Ad Multiplier Popup");
        run.Game.RunUntil(() => ui.adMultiplierPopup is { } p && p.SceneObject.ActiveInHierarchy, "the ad multiplier popup");
    }
}
