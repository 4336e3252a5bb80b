using Game;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.UI;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The ready game screen in a real window at the phone shapes players have, down to 240 x 320, in English and
/// Indonesian: no text drawn under the readable size, the money bar and the service bar inside the window, the
/// action bar inside it or scrolled to after the businesses, and at 240 x 320 the inbox and the leaderboard opened
/// by their buttons, the leaderboard's card taller than the window scrolled to its foot by the wheel. Each frame is saved as "shape-...png" beside the tests, and into the
/// folder named by QUARN_SCREENS_DIR when it is set (docs/images/regenerate.sh).
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class ShapeScreenshotTests
{
    private static readonly string[] Folders =
        [Path.Combine(AppContext.BaseDirectory, "window-shots", "shapes"), .. Environment.GetEnvironmentVariable("QUARN_SCREENS_DIR") is { Length: > 0 } d ? new[] { d } : []];

    private static void Keep(Texture frame, string name)
    {
        foreach (var folder in Folders)
            WindowApp.Save(frame, folder, name);
    }

    private static void AssertReadable(WindowApp app, float dpi, string where)
    {
        (float Size, string Text) smallest = (float.PositiveInfinity, "");
        foreach (ref readonly var c in app.Host.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && !string.IsNullOrWhiteSpace(c.Text) && c.Size < smallest.Size)
                smallest = (c.Size, c.Text);
        }
        float min = ReadableScale.MinTextPixels(dpi);
        Assert.True(smallest.Size >= min - 0.01f, $"{where}: \"{smallest.Text}\" is drawn {smallest.Size:0.0} px high, under {min:0.0} px");
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    private static void AssertInside(WindowApp app, RectTransform part, string what) =>
        Assert.True(WindowApp.Inside(part.ScreenRect, app.Width, app.Height), $"{what} {part.ScreenRect} inside the {app.Width}x{app.Height} window");

    [Theory]
    [InlineData(240, 320, 160)]
    [InlineData(450, 800, 160)]
    [InlineData(1280, 720, 160)]
    [InlineData(1080, 2340, 420)]
    public async Task TheGameScreen_IsReadableAtEveryShape_InBothLanguages(int width, int height, float dpi)
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        using var app = new WindowApp(backend, width, height, settings: ["--release"], dpi: dpi);
        app.RunUntil(() => { app.CloseAlerts(); return app.FullyReady && app.Main.serviceLocator!.GameScreen != null; }, "the ready game", 90);
        var hub = app.Main.serviceLocator!;
        var screen = hub.GameScreen!;
        foreach (var language in LanguageChoice.Choices)
        {
            LanguageChoice.Choose(hub.copy, app.Main.SaveManager, language);
            app.Driver.Run(0.5f);
            var frame = app.FrameWithoutAlerts();
            string shape = $"{width}x{height}-{language.ToString().ToLowerInvariant()}";
            Keep(frame, $"shape-game-{shape}");
            AssertReadable(app, dpi, shape);
            AssertInside(app, screen.moneyText!.RectTransform, $"{shape}: the money");
            AssertInside(app, screen.serviceBar!.RectTransform, $"{shape}: the service bar");
            if (!WindowApp.Inside(screen.warpButton!.RectTransform.ScreenRect, width, height))
            {
                // a short screen: the action bar comes after the businesses, at the end of the list's scrolling
                var view = screen.SceneObject.Find("List")!.GetComponent<ScrollView>()!.Viewport!.ScreenRect;
                var feed = app.Host.World.Input.Feed;
                bool Shown() => Contains(view, screen.warpButton.RectTransform.ScreenRect) && WindowApp.Inside(screen.warpButton.RectTransform.ScreenRect, width, height);
                for (int i = 0; i < 60 && !Shown(); i++)
                {
                    feed.SetPointer(view.Center.X, view.Center.Y);
                    feed.AddWheel(0, -1);
                    app.Driver.Run(2 * WindowApp.Frame);
                }
                Keep(app.FrameWithoutAlerts(), $"shape-game-{shape}-end");
                AssertReadable(app, dpi, shape + " at the list's end");
                Assert.True(Shown(), $"{shape}: the action bar {screen.warpButton.RectTransform.ScreenRect} in view at the list's end {view}");
                // back to the top for the next language
                for (int i = 0; i < 60; i++)
                {
                    feed.SetPointer(view.Center.X, view.Center.Y);
                    feed.AddWheel(0, 1);
                    app.Driver.Run(WindowApp.Frame);
                }
            }
        }
        if (width > 240)
            return;
        // a popup taller than the window: opened by its button, drawn readable, its card inside the window's width
        app.Driver.Click(screen.serviceBar!.inboxButton!.RectTransform);
        var inbox = app.Main.serviceLocator!.GameScreen!.serviceBar!;
        app.RunUntil(() => inbox.Inbox is { } p && p.SceneObject.ActiveSelf && !p.IsAnimating, "the inbox open");
        app.Driver.Run(0.3f);
        var shot = app.FrameWithoutAlerts();
        Keep(shot, $"shape-inbox-{width}x{height}-idn");
        AssertReadable(app, dpi, "the inbox");
        var card = inbox.Inbox!.bodyRect!.ScreenRect;
        Assert.True(card.Min.X >= -0.5f && card.Max.X <= width + 0.5f, $"the inbox card {card} inside the window's width");
        app.Driver.Click(inbox.Inbox.closeButton!.RectTransform);
        app.RunUntil(() => !inbox.Inbox.SceneObject.ActiveSelf, "the inbox closed");

        // the leaderboard's card is taller than the window: it opens at its top and the wheel brings its foot up
        app.Driver.Click(inbox.boardButton!.RectTransform);
        app.RunUntil(() => inbox.Board is { } p && p.SceneObject.ActiveSelf && !p.IsAnimating, "the leaderboard open");
        app.Driver.Run(0.3f);
        Keep(app.FrameWithoutAlerts(), $"shape-board-{width}x{height}-idn");
        AssertReadable(app, dpi, "the leaderboard");
        var board = inbox.Board!.bodyRect!;
        Assert.True(WindowApp.Inside(inbox.Board.closeButton!.RectTransform.ScreenRect, width, height), "the leaderboard's close button in the window");
        var wheel = app.Host.World.Input.Feed;
        for (int i = 0; i < 30 && board.ScreenRect.Max.Y > height + 0.5f; i++)
        {
            wheel.SetPointer(width / 2f, Math.Max(4, board.ScreenRect.Min.Y + 10));
            wheel.AddWheel(0, -1);
            app.Driver.Run(2 * WindowApp.Frame);
        }
        Keep(app.FrameWithoutAlerts(), $"shape-board-{width}x{height}-idn-foot");
        Assert.True(board.ScreenRect.Max.Y <= height + 0.5f, $"the leaderboard's foot {board.ScreenRect} scrolled into the window");
    }
}
