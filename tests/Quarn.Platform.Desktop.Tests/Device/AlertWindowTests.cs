/*
 * Shows alerts through a WindowAlertPresenter in a real window, draws frames, and checks the
 * layout rectangles, the draw commands or pixels read back from the frame. Each test calls Open
 * first, because it sets the host and driver that Frames, Click and DrawnTexts work on. Open also
 * points the static resource root at the repository's content, and Dispose puts it back.
 */
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Desktop;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;

namespace QuarnPlatform.Desktop.Tests.Device;

/// <summary>
/// Device alerts in a real window at the window shapes where they went wrong: the card keeps the template's width
/// and rounded corners, stays inside the window, text stays readable on a tiny window, a long message scrolls, and
/// a second alert waits for the first. Pixels are read at places computed from the card's layout.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class AlertWindowTests : IDisposable
{
    /// <summary>
    /// Looked up once for the class. If the repository is not found, the type's initialiser throws
    /// and the tests here fail with it.
    /// </summary>
    private static readonly string Repo = FindRepo();
    private readonly string data = Directory.CreateTempSubdirectory("quarn-alert-window-").FullName;
    /// <summary>
    /// Taken when the test object is made, before Open replaces the static root, so that Dispose
    /// has the earlier value to restore.
    /// </summary>
    private readonly string builtIn = Resources.Root;
    private DesktopHost? host;
    private GameDriver driver = null!;

    public void Dispose()
    {
        // The host goes before its data folder is deleted. It is null if the window never opened.
        host?.Dispose();
        Resources.Root = builtIn;
        Directory.Delete(data, recursive: true);
    }

    private DesktopHost Open(int width, int height)
    {
        // The mid-grey ground, about 128 per channel, can't pass for the card's white, which
        // IsCardWhite puts above 245.
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = width, Height = height, DataDirectory = data, WindowInput = false, ClearColor = new Color(0.5f, 0.5f, 0.5f) });
        driver = GameDriver.Over(host, 1f / 60);
        // the template's UI sheet, for the rounded card
        Resources.Root = Path.Combine(Repo, "content", "resources");
        return host!;
    }

    private static string FindRepo()
    {
        // Climbs from the test's output folder to the first one holding Quarn.slnx; the parent of
        // the disk's root is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Quarn.slnx) was not found above the test's folder");
    }

    private Texture Frames(int count)
    {
        driver.Frames(count);
        return driver.ReadFrame();
    }

    private void Click(Vector2 at) => driver.Click(at);

    private static bool IsCardWhite(Texture frame, float x, float y) => GameDriver.Rgb(frame, x, y) is { R: > 245, G: > 245, B: > 245 };

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(450, 800)]
    [InlineData(450, 1000)]
    [InlineData(360, 640)]
    [InlineData(240, 320)]
    public void Alert_IsATemplateCard_InsideTheWindow_WithReadableText(int width, int height)
    {
        Open(width, height);
        var presenter = new WindowAlertPresenter();
        presenter.ShowAlert("Internet Status", "Unavailable", () => { });
        var frame = Frames(2);

        float scale = AlertLayout.ScaleFor(width, height);
        // The card is laid out in template units, so the window's width is divided by the scale,
        // loses a margin on both sides, is capped at CardWidth and goes back to pixels. At a scale
        // of 0.5, a 450 px window would offer 900 units less the two margins.
        float cardWidth = MathF.Min(AlertCard.CardWidth, width / scale - 2 * AlertCard.Margin) * scale;
        var card = presenter.Alerts[0].Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(card.Width, cardWidth - 1, cardWidth + 1);
        Assert.True(card.Min.X >= 0 && card.Max.X <= width && card.Min.Y >= 0 && card.Max.Y <= height, $"card {card} inside the {width}x{height} window");

        // Half-way up the card, the samples stay clear of the rounded corners.
        float mid = (card.Min.Y + card.Max.Y) / 2;
        Assert.True(IsCardWhite(frame, card.Min.X + 4, mid), "white just inside the card's left edge");
        // Max.X lies one past the last pixel, so 5 here mirrors 4 on the left: for edges at 10 and
        // 50 the samples are 14 and 45, each the fifth pixel in.
        Assert.True(IsCardWhite(frame, card.Max.X - 5, mid), "white just inside the card's right edge");
        // On a narrow window fewer than 4 px may be left beside the card, and the sample would
        // fall outside the frame.
        if (card.Min.X >= 4)
            Assert.False(IsCardWhite(frame, card.Min.X - 4, mid), "the dimmed ground just outside the card");
        // One pixel in from both edges is inside a square corner but outside a rounded one.
        Assert.False(IsCardWhite(frame, card.Min.X + 1, card.Min.Y + 1), "the card's corner is rounded");

        foreach (ref readonly var c in host!.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text is "Unavailable" or "Internet Status")
                Assert.True(c.Size >= 13.5f, $"'{c.Text}' drawn {c.Size} px high at {width}x{height}");
        }
    }

    [Fact]
    public void LongMessage_OnASmallWindow_ScrollsInsideTheCard_AndOkStaysOnScreen()
    {
        Open(240, 320);
        var presenter = new WindowAlertPresenter();
        // Twelve sentences of 38 characters with spaces between them make 467 characters, enough
        // to overflow the card at 240x320.
        var message = string.Join(" ", Enumerable.Repeat("A long explanation of what went wrong.", 12));
        int closed = 0;
        presenter.ShowAlert("Google Cloud Save", message, () => closed++);
        Frames(2);

        var view = presenter.Alerts[0];
        var ok = view.Find("Panel/OK")!.GetComponent<RectTransform>()!.ScreenRect;
        var viewport = view.Find("Panel/Scroll/Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        var text = view.Find("Panel/Scroll/Viewport/Message")!.GetComponent<RectTransform>()!;
        Assert.True(ok.Max.Y <= 320 && ok.Min.Y >= 0, $"OK button {ok} on screen");
        // Without this overflow the wheel would have nothing to scroll, and the check below would
        // prove nothing.
        Assert.True(text.ScreenRect.Height > viewport.Height, "the message is taller than its visible area");

        float before = text.ScreenRect.Min.Y;
        // The pointer rests over the viewport for a frame before the wheel turns, so that the
        // scroll has a target.
        Input.Feed.SetPointer(viewport.Center);
        Frames(1);
        Input.Feed.AddWheel(0, -3);
        Frames(2);
        // Screen y grows downwards, so text that moved up has a smaller Min.Y.
        Assert.True(text.ScreenRect.Min.Y < before, $"the message scrolled up ({before} -> {text.ScreenRect.Min.Y})");

        Click(ok.Center);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void SecondAlert_WaitsForTheFirst_AndComesUpWhenItIsClosed()
    {
        Open(450, 800);
        var presenter = new WindowAlertPresenter();
        var order = new List<string>();
        presenter.ShowAlert("Google Status", "Sign in failed", () => order.Add("first"));
        presenter.ShowAlert("Internet Status", "Unavailable", () => order.Add("second"));
        Frames(2);

        var texts = DrawnTexts();
        Assert.Contains("Sign in failed", texts);
        Assert.DoesNotContain("Unavailable", texts);
        // Alerts holds only the card on screen; the queued one is counted in Waiting.
        Assert.Single(presenter.Alerts);
        Assert.Equal(1, presenter.Waiting);

        Click(presenter.Alerts[0].Find("Panel/OK")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Frames(1);
        Assert.Equal(["first"], order);
        Assert.Contains("Unavailable", DrawnTexts());

        // The button is looked up afresh, because Alerts[0] is now the second alert's view.
        Click(presenter.Alerts[0].Find("Panel/OK")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(["first", "second"], order);
        Assert.Empty(presenter.Alerts);
    }

    /// <summary>
    /// Reads the UI's current draw list, so after a change a frame has to be drawn before new texts
    /// show up here.
    /// </summary>
    private List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (ref readonly var c in host!.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text != null)
                texts.Add(c.Text);
        }
        return texts;
    }
}
