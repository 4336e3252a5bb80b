using QuarnFramework;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The start of the app at three window shapes, clicked through in its window: splash, consent, loading, the
/// ready game screen and a device alert over it. Each screen's card or mark is checked to lie inside the window
/// and to be drawn where the layout puts it; each frame is saved as "screen-WxH.png" beside the tests, and into
/// the folder named by QUARN_SCREENS_DIR when it is set (docs/images/regenerate.sh sets it to docs/images).
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class ScreenshotTests
{
    private static readonly string[] Folders =
        [Path.Combine(AppContext.BaseDirectory, "window-shots", "screens"), .. Environment.GetEnvironmentVariable("QUARN_SCREENS_DIR") is { Length: > 0 } d ? new[] { d } : []];

    private static void Keep(Texture frame, string screen, int width, int height)
    {
        foreach (var folder in Folders)
            WindowApp.Save(frame, folder, $"{screen}-{width}x{height}");
    }

    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 235 && p.G > 235 && p.B > 235;

    private static Rect RectOf(SceneObject root, string path) =>
        root.Find(path)?.GetComponent<RectTransform>()?.ScreenRect ?? throw new InvalidOperationException($"no {path} under {root.Name}");

    private static void AssertCard(Texture frame, Rect card, int width, int height, string what)
    {
        Assert.True(WindowApp.Inside(card, width, height), $"{what} {card} inside the {width}x{height} window");
        var inside = GameDriver.Rgb(frame, card.X + 6, card.Center.Y);
        Assert.True(IsWhite(inside), $"{what}: white just inside its left edge {inside}");
        if (card.X >= 6)
            Assert.False(IsWhite(GameDriver.Rgb(frame, card.X - 4, card.Center.Y)), $"{what}: white outside its left edge");
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    [InlineData(1200, 900)]
    public async Task EveryStartScreen_FitsTheWindow_AndIsSaved(int width, int height)
    {
        using var folder = new TempFolder("quarn-e2e-content-");
        string content = ContentServer.CopyTo(folder.Path);
        ContentServer.ChangeTextBundle(content, "db", "Building");
        ContentServer.ChangeTextBundle(content, "material", "Palette");
        await using var backend = new Backend { ConsentArea = true, ContentRoot = content };
        await backend.InitializeAsync();
        // the loading panel stays up with part of its bar filled while this bundle is held back
        await backend.FaultAsync($"/android/live/{ContentServer.Version}/material", times: 1, delayMs: 6000);
        // a release run: the screens as a player sees them, without the developer's overlays
        using var app = new WindowApp(backend, width, height, settings: ["--release"]);
        var gamePage = app.Main.splashScreen!.Pages[^1];

        app.RunUntil(() => gamePage.Alpha >= 1, "the splash's game page");
        var splash = app.FrameWithoutAlerts();
        Keep(splash, "splash", width, height);
        var mark = RectOf(gamePage.SceneObject, "Mark");
        Assert.True(WindowApp.Inside(mark, width, height), $"the splash mark {mark} inside the window");
        // the coin's rim, left of its middle
        var rim = GameDriver.Rgb(splash, mark.X + mark.Width * 0.1f, mark.Center.Y);
        Assert.True(rim.R > rim.B + 80 && rim.G > rim.B + 40, $"the splash mark is not drawn where its rectangle is: {rim}");

        var consent = Quarn.GDPR;
        app.RunUntil(() => consent.gdprPrefab?.PanelIntroduction?.SceneObject.ActiveInHierarchy == true && !app.Main.splashScreen.SceneObject.ActiveInHierarchy, "the consent introduction");
        app.Driver.Run(0.3f);
        var consentFrame = app.FrameWithoutAlerts();
        Keep(consentFrame, "consent", width, height);
        var introduction = consent.gdprPrefab!.PanelIntroduction!;
        AssertCard(consentFrame, introduction.ScreenRect, width, height, "the consent card");

        app.Driver.Click(introduction.SceneObject.Find("AcceptButton")!.GetComponent<RectTransform>()!);
        var bar = app.Main.loadingPanel!.progressBar!;
        app.RunUntil(() => bar.SceneObject.ActiveInHierarchy && bar.Value > 0.1f, "the loading bar under way");
        app.Driver.Run(0.2f);
        var loading = app.FrameWithoutAlerts();
        Keep(loading, "loading", width, height);
        Assert.True(WindowApp.Inside(bar.RectTransform.ScreenRect, width, height), $"the loading bar {bar.RectTransform.ScreenRect} inside the window");

        app.RunUntil(() => { app.CloseAlerts(); return app.FullyReady; }, "the ready game", 90);
        app.Driver.Run(1f);
        var game = app.FrameWithoutAlerts();
        Keep(game, "game", width, height);
        Assert.False(app.Main.loadingPanel.SceneObject.ActiveInHierarchy);

        // a device alert of the game's own, over the game screen
        app.Main.gameSupport!.nativeWrapper!.ShowAlert("Google Status", "Sign in successful");
        app.Driver.Run(0.1f);
        var alertFrame = app.Driver.DrawFrame();
        Keep(alertFrame, "alert", width, height);
        var alert = Assert.Single(app.Alerts.Alerts);
        AssertCard(alertFrame, RectOf(alert, "Panel"), width, height, "the alert card");
        app.CloseAlerts();
    }
}
