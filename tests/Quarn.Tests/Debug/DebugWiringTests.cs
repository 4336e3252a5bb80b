/*
 * Checks when DebugHandler creates the debug menu and its log console, and how the toggle key
 * opens and closes the panel. A test sets the configuration first, then starts a GameHost, calls
 * Init with its Main and drives the handler by calling Update itself. The menu appears only on an
 * Update after gameReady is set, whereas the console exists from Init on. The configuration is
 * static, so Dispose puts the regular settings back after each test.
 */
using Game;
using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnTests.Support;
using QuarnFramework.Config;
using QuarnFramework.Debug;

namespace QuarnTests.Debug;

/// <summary>Whether the menu exists, and when it is built: the setting "Debug:Menu" and the ready game.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DebugWiringTests : IDisposable
{
    /// <summary>
    /// Null leaves the key out of the configuration altogether, which is a different case from a
    /// key with an unusable value.
    /// </summary>
    private static void Configure(string? menu)
    {
        var pairs = new Dictionary<string, string?>();
        if (menu != null)
            pairs["Debug:Menu"] = menu;
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection(pairs).Build());
    }

    /// <summary>
    /// Only a value that reads as false, in any letter case of those tried, turns the menu off. A
    /// missing or unreadable value keeps it on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("False", false)]
    [InlineData("not a switch", true)]
    public void MenuSetting_DecidesWhetherTheMenuExists(string? setting, bool exists)
    {
        Configure(setting);
        using var game = new GameHost();
        var debug = new DebugHandler();
        debug.Init(game.Main);
        game.Main.gameReady = true;
        debug.Update();

        Assert.Equal(exists, debug.IsMenuEnabled);
        Assert.Equal(exists, debug.IsMenuBuilt);
        Assert.Equal(exists, debug.Console != null);
        Assert.Equal(exists, SceneObject.Find("DebugCanvas") != null);
    }

    [Fact]
    public void Menu_IsBuiltOnTheFirstFrameOfTheReadyGame_AndF1OpensAndClosesIt()
    {
        Configure(null);
        using var game = new GameHost();
        var debug = new DebugHandler();
        debug.Init(game.Main);
        debug.Update();
        Assert.False(debug.IsMenuBuilt);

        game.Main.gameReady = true;
        debug.Update();
        Assert.True(debug.IsMenuBuilt);
        var menu = DebugManager.Instance;
        Assert.Equal("HOME", menu.TabNames[0]);
        Assert.Contains("TIME", menu.TabNames);
        Assert.Contains("UI", menu.TabNames);
        Assert.Equal(0, menu.currentTab);
        Assert.False(menu.isShow);

        game.Host.Input.KeyDown(DebugHandler.TOGGLE_KEY);
        // The key event reaches the engine's input state with the frame step, and debug.Update
        // reads it from there. Swapping the two calls would make the press arrive one Update late.
        game.Host.StepFrame();
        debug.Update();
        Assert.True(menu.isShow);
        game.Host.Input.KeyUp(DebugHandler.TOGGLE_KEY);
        game.Host.StepFrame();
        debug.Update();
        // Releasing the key must not toggle again. Only the press counts, so the second press
        // further down is what closes the panel.
        Assert.True(menu.isShow);
        game.Host.Input.KeyDown(DebugHandler.TOGGLE_KEY);
        game.Host.StepFrame();
        debug.Update();
        Assert.False(menu.isShow);

        // with the whole menu hidden by "Toggle Debug", F1 brings it back open
        debug.DEBUGToggleDebug();
        Assert.False(menu.canvas!.SceneObject.ActiveSelf);
        // The key is still held from the last press. Without a release and a frame in between, the
        // next KeyDown would not be a new press.
        game.Host.Input.KeyUp(DebugHandler.TOGGLE_KEY);
        game.Host.StepFrame();
        game.Host.Input.KeyDown(DebugHandler.TOGGLE_KEY);
        game.Host.StepFrame();
        debug.Update();
        Assert.True(menu.showDebug);
        Assert.True(menu.canvas.SceneObject.ActiveSelf);
        Assert.True(menu.isShow);
    }

    [Fact]
    public void WhenTheSceneRootGoes_TheConsoleStopsKeepingTheLog()
    {
        Configure(null);
        // There is no using here, because disposing the game is the step under test and happens in
        // the middle.
        var game = new GameHost();
        var debug = new DebugHandler();
        debug.Init(game.Main);
        // The game's Main has to know the handler, since its end is what shuts the console down.
        game.Main.debugHandler = debug;
        var console = debug.Console!;
        Log.Info("kept while the game runs");
        console.Update();
        int kept = console.Entries.Count;

        game.Dispose();
        Assert.Null(debug.Console);
        Log.Info("after the game ended");
        // Update would take in any waiting line, so an unchanged count shows that the console no
        // longer listens to the log.
        console.Update();
        Assert.Equal(kept, console.Entries.Count);
    }

    public void Dispose() => AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
}
