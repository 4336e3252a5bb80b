/*
 * Checks Main's choice between the normal and the tall layout, and that it stores nothing before
 * it is initialised. The first test calls the pure ratio rule directly; the second resizes a
 * host's screen and steps a frame each time, so Main itself notices the new shape and applies it.
 */
using Game;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnTests.Core;

public sealed class SceneRootTests
{
    /// <summary>
    /// 560 by 1000 is exactly 0.56 and still tall, while 1080 by 1920 is 0.5625 and just misses.
    /// </summary>
    [Theory]
    [InlineData(560, 1000, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(450, 800, false)]
    public void TallScreen_IsWidthOverHeightAtMost0Point56(int width, int height, bool tall) =>
        Assert.Equal(tall, Main.IsTallScreen(width, height));

    [Fact]
    public void ResizedWindow_TakesTheTallLayout_AndGivesItBack()
    {
        using var game = new Support.GameHost();
        var canvas = new SceneObject("MainCanvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        // This value and the offsets below are what the normal layout must give back after a tall
        // one.
        scaler.MatchWidthOrHeight = 1;
        var content = UIManager.CreateRect("ContentContainer", canvas.RectTransform);
        content.OffsetMin = new(0, 5);
        content.OffsetMax = new(0, -5);
        game.Main.mainCanvas = canvas;
        game.Main.contentContainer = content;

        // (width, height, tall): each shape in turn, as a player drags the window's edges
        foreach (var (width, height, tall) in new[] { (450, 800, false), (450, 1000, true), (1200, 900, false), (300, 800, true), (450, 800, false) })
        {
            game.Host.SetScreen(width, height);
            // The new shape is picked up during a frame, so the checks need this step after the
            // resize.
            game.Host.StepFrame(0.1f);
            Assert.Equal(tall, game.Main.iPhoneX);
            Assert.Equal(tall ? 0f : 1f, scaler.MatchWidthOrHeight);
            Assert.Equal(tall ? new System.Numerics.Vector2(0, 30) : new(0, 5), content.OffsetMin);
            Assert.Equal(tall ? new System.Numerics.Vector2(0, -70) : new(0, -5), content.OffsetMax);
        }
    }

    [Fact]
    public void PauseAndQuitBeforeInit_SaveNothing()
    {
        using var game = new Support.GameHost();

        // Nothing has been loaded yet, so a save here would store a record that never held the
        // player's data.
        game.Host.Pause();
        game.Host.Resume();
        game.Host.Quit();

        Assert.False(QuarnEngine.Storage.AppStore.Shared.HasKey(Parameter.USERDATA_KEY));
        Assert.False(QuarnEngine.Storage.AppStore.Shared.HasKey(Parameter.TRACKINGDATA_KEY));
    }
}
