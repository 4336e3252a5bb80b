/*
 * Checks what a back press does to open popups and panels. Open creates one from a template and
 * lets it finish opening, Back sends the press through Main and waits for the hide, and
 * UI.queue.Entries shows what is still open, the latest last. A press goes to that last entry.
 */
using Game;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class BackButtonTests : IDisposable
{
    private readonly ScreenHost screens = new();

    public void Dispose() => screens.Dispose();

    private UIManager UI => screens.UI;

    /// <summary>
    /// T may be plain GameUI, so the kind is found at run time. The panel cast goes through GameUI
    /// because C# allows no direct cast from T to UIPanel.
    /// </summary>
    private T Open<T>(string template, UIManager.UIType type) where T : GameUI
    {
        var made = UI.CreateUIComponent<T>(template, template, type)!;
        if (made is UIPopup popup)
            popup.ShowAnimate(null);
        else
            ((UIPanel)(GameUI)made).ShowAnimate(null);
        // The wait matters: a press during the opening animation is dropped, and a Back right
        // after Open would do nothing.
        screens.Run(0.4f);
        return made;
    }

    private void Back()
    {
        screens.Main.OnBackButtonPressed("1");
        screens.Run(0.3f);
    }

    [Fact]
    public void WithNothingOpen_BackDoesNothingVisible()
    {
        Back();

        Assert.Empty(UI.queue.Entries);
        Assert.Empty(screens.Played);
        Assert.All(UI.popupRoot.SceneObject.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void APopupOverAPanel_ClosesFirst_ThenThePanel()
    {
        var panel = Open<TestPanel>("TestPanel", UIManager.UIType.Panel);
        var popup = Open<TestPopup>("TestPopup", UIManager.UIType.Popup);
        Assert.Equal<GameUI>([panel, popup], UI.queue.Entries);

        Back();
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);

        Back();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(UI.queue.Entries);
    }

    [Fact]
    public void WhileInputIsRestricted_BackDoesNothing_EvenWithPopupsOpen()
    {
        var popup = Open<TestPopup>("TestPopup", UIManager.UIType.Popup);
        UI.queue.isInputRestricted = true;

        Back();

        Assert.True(popup.SceneObject.ActiveSelf);
        // The flag alone held the press back: with it off, the same call closes the popup.
        UI.queue.isInputRestricted = false;
        Back();
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("BarePopup", UIManager.UIType.Popup)]
    [InlineData("BarePanel", UIManager.UIType.Panel)]
    public void ABarePopupOrPanelOnTop_IgnoresTheBackButton(string template, UIManager.UIType type)
    {
        var open = Open<GameUI>(template, type);

        Back();

        Assert.True(open.SceneObject.ActiveSelf);
        // The press is swallowed without taking the entry off, so the bare one goes on covering
        // whatever lies below it.
        Assert.Equal([open], UI.queue.Entries);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    public void AMessageOtherThanOne_IsNoPress(string value)
    {
        var popup = Open<TestPopup>("TestPopup", UIManager.UIType.Popup);

        // Calls Main directly, since Back sends "1", the one value shown here to count as a press.
        screens.Main.OnBackButtonPressed(value);
        screens.Run(0.3f);

        Assert.True(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BackWhileTheTopPopupStillOpens_IsDropped_AndItStaysQueued()
    {
        var popup = UI.CreateUIComponent<TestPopup>("TestPopup", "P", UIManager.UIType.Popup)!;
        popup.ShowAnimate(null);
        // Only 0.05 s, so the popup is still opening when the press comes.
        screens.Run(0.05f);

        // Back runs another 0.3 s, in which a press kept for later would have closed the popup.
        Back();

        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal([popup], UI.queue.Entries);
    }
}
