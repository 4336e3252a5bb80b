/*
 * Builds the gallery scene in a 450x800 test window, works it with clicks and keys, and checks
 * both the state of the scene objects and pixels of drawn frames. Each test runs two frames before
 * it touches anything. A popup test then runs enough further frames for the animation to finish
 * before it checks the end state. A log capture lives as long as the window, and each test ends by
 * requiring that it holds nothing at error level or above.
 */
using QuarnSamples.Gallery;
using QuarnEngine.UI;

namespace QuarnEngine.Desktop.Tests.Gallery;

/// <summary>The gallery runs without errors, and what a person clicks answers: a counter counts, a popup animates in and out.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly TestWindow window = new(width: 450, height: 800);
    private readonly LogCapture log = new();

    public GalleryTests()
    {
        GalleryScene.Build();
    }

    public void Dispose()
    {
        log.Dispose();
        window.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each read, so an assert at the end of a test covers what was logged up to
    /// then.
    /// </summary>
    private IEnumerable<LogMessage> Problems => log.Lines.Where(m => m.Level >= LogLevel.Error);

    private void Frames(int count) => window.Driver.Frames(count);

    private void Click(SceneObject target) => window.Driver.Click(target.GetComponent<RectTransform>()!);

    private static SceneObject Find(string name) => SceneObject.Find("Gallery")!.FindDeep(name) ?? throw new InvalidOperationException($"no '{name}' in the gallery");

    [Fact]
    public void ClickMe_CountsItsClicks()
    {
        Frames(2);

        Click(Find("Click"));
        Click(Find("Click"));

        Assert.Equal("Clicked 2 times", Find("Counter").GetComponent<Label>()!.Text);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Escape_ClosesThePopup_AsTheBackButtonClosesEveryPopup()
    {
        Frames(2);
        var popup = SceneObject.Find("Popup", includeInactive: true)!;
        // Drawn before the popup opens, this frame gives the reference pixel: the open dialog must
        // differ from it and the closed one must match it again.
        var closed = window.Frame();
        Click(Find("OpenPopup"));
        Frames(30);
        Assert.True(popup.ActiveSelf);
        // just inside the dialog's left edge, where it has no text
        var dialog = popup.Find("Dialog")!.GetComponent<RectTransform>()!.ScreenRect;
        float x = dialog.X + 10, y = dialog.Center.Y;
        var under = Pixels.At(closed, x, y);
        Pixels.AssertColor(window.Frame(), x, y, Theme.PanelLight, what: "dialog on top");
        Assert.NotEqual(Pixels.At(window.Frame(), x, y), under);

        Input.Feed.SetKey(Key.Escape, true);
        Frames(1);
        Input.Feed.SetKey(Key.Escape, false);
        Frames(30);

        Assert.False(popup.ActiveSelf);
        Assert.Equal(under, Pixels.At(window.Frame(), x, y));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Popup_SpringsInAboveTheGallery_AndGoesAwayOnClose()
    {
        Frames(2);
        var popup = SceneObject.Find("Popup", includeInactive: true)!;
        var dialog = popup.Find("Dialog")!.GetComponent<RectTransform>()!;
        Assert.False(popup.ActiveSelf);

        Click(Find("OpenPopup"));
        Frames(3);
        // Sampled three frames in, while the spring still moves. The range reaches above 1 to
        // allow overshoot, and the scale must not be exactly 1 yet.
        float early = dialog.LocalScale.X;
        Frames(60);

        Assert.True(popup.ActiveSelf);
        Assert.InRange(early, 0.7f, 1.2f);
        Assert.NotEqual(1f, early);
        Assert.Equal(1f, dialog.LocalScale.X, 3);
        // the dialog (330x210 on the centre) covers the gallery; its left margin has no text
        var frame = window.Host.ReadFrame()!;
        // The dialog's left edge is at (450 - 330) / 2 = 60, so x = 70 lies 10 pixels inside it,
        // and y = 400 is the middle of the 800 rows.
        Pixels.AssertColor(frame, 70, 400, Theme.PanelLight, what: "dialog on top");

        Click(popup.FindDeep("Close")!);
        Frames(30);
        Assert.False(popup.ActiveSelf);
        Assert.Empty(Problems);
    }
}
