/*
 * Checks that the block cover and the back button's queue recover when an animation ends badly.
 * Make creates a popup or a panel and hands it back as a set of delegates, so both tests run the
 * same steps for either kind.
 */
using Game;

namespace QuarnTests.UI;

/// <summary>A panel or popup that is destroyed mid-animation, or whose finish callback throws, leaves the UI usable.</summary>
[Collection(typeof(ClassWideState))]
public sealed class AnimationRecoveryTests : IDisposable
{
    private readonly ScreenHost screens = new();

    public void Dispose() => screens.Dispose();

    public static TheoryData<string> Kinds => ["popup", "panel"];

    /// <summary>
    /// Animating is a function rather than a value, so that the state is read when the test asks,
    /// not when the object is made.
    /// </summary>
    private (Action<Action?> Show, Action<Action?> Hide, Func<bool> Animating, QuarnEngine.SceneObject Object, GameUI Ui) Make(string kind, string name)
    {
        if (kind == "popup")
        {
            var p = screens.UI.CreateUIComponent<TestPopup>("TestPopup", name, UIManager.UIType.Popup)!;
            return (p.ShowAnimate, p.HideAnimate, () => p.IsAnimating, p.SceneObject, p);
        }
        var panel = screens.UI.CreateUIComponent<TestPanel>("TestPanel", name, UIManager.UIType.Panel)!;
        return (panel.ShowAnimate, panel.HideAnimate, () => panel.IsAnimating, panel.SceneObject, panel);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DestroyedMidAnimation_GivesBackTheBlockCover_AndLeavesTheBackButtonsQueue(string kind)
    {
        var kept = Make(kind, "Kept");
        kept.Show(null);
        screens.Run(0.5f);
        // "Kept" had 0.5 s to finish opening; this one gets 0.05 s, so it is destroyed while its
        // animation still holds the block cover up.
        var doomed = Make(kind, "Doomed");
        doomed.Show(null);
        screens.Run(0.05f);
        Assert.True(screens.UI.Block!.SceneObject.ActiveSelf);

        QuarnEngine.SceneObject.Destroy(doomed.Object);
        screens.Run(0.05f);

        Assert.False(screens.UI.Block!.SceneObject.ActiveSelf);
        // The press must reach "Kept", whose hide animation then makes Animating true. A leftover
        // entry of the destroyed one would take the press instead.
        screens.UI.queue.OnClickBack();
        Assert.DoesNotContain(doomed.Ui, screens.UI.queue.Entries);
        Assert.True(kept.Animating(), "the back press went to the destroyed one instead of the open one");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void FinishCallbackThatThrows_EndsTheAnimationAnyway(string kind)
    {
        var ui = Make(kind, "Throwing");

        ui.Show(() => throw new InvalidOperationException("broken callback"));
        screens.Run(0.5f);

        Assert.False(ui.Animating());
        Assert.False(screens.UI.Block!.SceneObject.ActiveSelf);
        // A full hide afterwards shows that the object still accepts animations and calls their
        // callbacks.
        bool hidden = false;
        ui.Hide(() => hidden = true);
        screens.Run(0.5f);
        Assert.True(hidden);
        Assert.False(ui.Object.ActiveSelf);
    }
}
