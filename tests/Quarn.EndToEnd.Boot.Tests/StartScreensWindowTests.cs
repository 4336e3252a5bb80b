using QuarnFramework;
using System.Globalization;
using System.Text.Json.Nodes;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Engagement;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The start in the app's window, clicked through as a player does: the loading panel keeps out of sight under
/// the consent panels, its bar then fills to the share of the bytes really downloaded and its percentage is drawn;
/// the splash's mark and title stay where they are when the loading panel takes over; the data-limited page names
/// what the switches turned off, in English and Indonesian. Pixels are read where the layout puts each part.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class StartScreensWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    // bundles of one text changed on the server, so that the first start downloads them; the last of them is held
    // back by the backend while the test looks at the bar (it is the last but one file asked for)
    private static readonly (string Bundle, string Text)[] Changed = [("db", "Building"), ("material", "Palette"), ("model", "BuildingModels")];
    private const string HeldBundle = "model";

    private static bool IsAmber((byte R, byte G, byte B) p) => p.R > p.B + 80 && p.G > p.B + 40;

    private static RectTransform Part(SceneObject root, string path) =>
        root.Find(path)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no {path} under {root.Name}");

    /// <summary>The served content with the bundles of <see cref="Changed"/> rebuilt, so that a first start downloads them.</summary>
    private static string ChangedContent(TempFolder folder)
    {
        string content = ContentServer.CopyTo(folder.Path);
        foreach (var (bundle, textName) in Changed)
            ContentServer.ChangeTextBundle(content, bundle, textName);
        return content;
    }

    /// <summary>The share of the header's bytes that is downloaded once every file but the held bundle (and, on a
    /// one-client pool, its manifest queued behind it) is in.</summary>
    private static (double Least, double Most) ShareWithoutHeldBundle(string contentRoot)
    {
        string served = Path.Combine(contentRoot, "android", "live", ContentServer.Version, "onlineAssets.txt");
        var header = JsonNode.Parse(File.ReadAllText(served))!;
        long total = 0, held = 0, heldManifest = 0;
        foreach (var asset in header["assets"]!.AsArray())
        {
            if (!Changed.Any(c => c.Bundle == (string?)asset!["assetName"]))
                continue;
            long size = (long)asset!["assetSize"]!, manifest = (long)asset["manifestSize"]!;
            total += size + manifest;
            if ((string?)asset["assetName"] == HeldBundle)
                (held, heldManifest) = (size, manifest);
        }
        Assert.True(held > 0, $"the served header lists no {HeldBundle}");
        return ((double)(total - held - heldManifest) / total, (double)(total - held) / total);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(300, 800)]
    public async Task LoadingPanel_HiddenUnderConsent_ThenFillsFromTheRealProgress_WithItsPercentage(int width, int height)
    {
        using var folder = new TempFolder("quarn-e2e-content-");
        string content = ChangedContent(folder);
        await using var backend = new Backend { ConsentArea = true, ContentRoot = content };
        await backend.InitializeAsync();
        await backend.FaultAsync($"/android/live/{ContentServer.Version}/{HeldBundle}", times: 1, delayMs: 8000);
        using var app = new WindowApp(backend, width, height);
        var panel = app.Main.loadingPanel!;
        var bar = panel.progressBar!;
        var fillArea = bar.FillRect!.Parent!.GetComponent<RectTransform>()!;

        app.RunUntil(() => Quarn.GDPR.gdprPrefab?.PanelIntroduction?.SceneObject.ActiveInHierarchy == true
            && !app.Main.splashScreen!.SceneObject.ActiveInHierarchy, "the consent introduction over the start");
        app.Driver.Run(0.3f);
        var consent = app.Driver.DrawFrame();
        WindowApp.Save(consent, Shots, $"consent-{width}x{height}");
        var card = Quarn.GDPR.gdprPrefab!.PanelIntroduction!.ScreenRect;
        Assert.True(WindowApp.Inside(card, width, height), $"consent card {card} inside the {width}x{height} window");
        foreach (var x in new[] { card.X + 5, card.Max.X - 6 })
            Assert.True(GameDriver.Rgb(consent, x, card.Center.Y) is { R: > 235, G: > 235, B: > 235 }, $"the white card is not drawn inside its edge at ({x}, {card.Center.Y})");
        // across the rows of the loading bar and of its mark, beside the card, the dim shows the same colour as at
        // the window's edge: nothing of the loading panel shows through
        var mark = Part(panel.SceneObject, "Mark").ScreenRect;
        foreach (var (part, what) in new[] { (fillArea.ScreenRect, "bar"), (mark, "mark") })
        {
            float row = part.Center.Y;
            var atEdge = GameDriver.Rgb(consent, 1, row);
            for (float x = part.X + 3; x < part.Max.X - 3; x += 3)
            {
                if (!card.Contains(new(x, row)))
                    Assert.True(GameDriver.Near(atEdge, GameDriver.Rgb(consent, x, row), 6), $"the loading {what} shows under the consent panels at ({x}, {row}): {GameDriver.Rgb(consent, x, row)} against {atEdge}");
            }
        }

        app.Driver.Click(Part(Quarn.GDPR.gdprPrefab.PanelIntroduction.SceneObject, "AcceptButton"));
        var (least, most) = ShareWithoutHeldBundle(content);
        app.RunUntil(() => bar.Value >= least - 1e-4, $"the bar at the share of the files downloaded but {HeldBundle} ({least:0.000})");
        app.Driver.Run(0.2f);
        var loading = app.FrameWithoutAlerts();
        WindowApp.Save(loading, Shots, $"loading-{width}x{height}");

        Assert.InRange(bar.Value, least - 1e-4, most + 1e-4);
        Assert.True(panel.SceneObject.ActiveInHierarchy && bar.SceneObject.ActiveInHierarchy, "the loading bar is not up");
        var area = fillArea.ScreenRect;
        float edge = area.X + bar.Value * area.Width, y = area.Center.Y;
        Assert.True(IsAmber(GameDriver.Rgb(loading, edge - 5, y)), $"fill just left of its edge at {edge:0.0}: {GameDriver.Rgb(loading, edge - 5, y)}");
        Assert.True(IsAmber(GameDriver.Rgb(loading, area.X + 5, y)), $"fill at the bar's left end: {GameDriver.Rgb(loading, area.X + 5, y)}");
        Assert.False(IsAmber(GameDriver.Rgb(loading, edge + 5, y)), $"fill right of its edge at {edge:0.0}: {GameDriver.Rgb(loading, edge + 5, y)}");
        Assert.False(IsAmber(GameDriver.Rgb(loading, area.Max.X - 5, y)), $"fill at the bar's right end: {GameDriver.Rgb(loading, area.Max.X - 5, y)}");

        // the percentage of the same progress is drawn in the text's place
        var text = Assert.Single(app.Driver.LinesIn(panel.downloadTextContainer!.GetComponent<RectTransform>()!.ScreenRect));
        var number = System.Text.RegularExpressions.Regex.Match(text, @"\d+(\.\d+)?");
        Assert.True(number.Success && text.Contains('%'), $"no percentage drawn: '{text}'");
        Assert.InRange(double.Parse(number.Value, CultureInfo.InvariantCulture), bar.Value * 100 - 0.01, bar.Value * 100 + 0.01);

        app.RunUntil(() => app.FullyReady, "the ready game after the held bundle came in", 90);
        Assert.Equal(1f, bar.Value);
    }
    private static string Copy(LangSupport language, string id)
    {
        string file = Path.Combine(ContentServer.RepositoryRoot, "content", "resources", "Copy", $"copy_{language}.json");
        var entries = JsonNode.Parse(File.ReadAllText(file))!["contents"]!.AsArray();
        return (string)entries.First(e => (string?)e!["id"] == id)!["copy"]!;
    }

    private static void WaitForSlide(WindowApp app, GDPRPrefab consent)
    {
        app.Driver.Run(WindowApp.Frame);
        app.RunUntil(() => !consent.isAnimating, "the consent pages' slide");
        app.Driver.Run(0.1f);
    }

    [Theory]
    [InlineData(LangSupport.ENG)]
    [InlineData(LangSupport.IDN)]
    public async Task DataLimitedPage_NamesTheSwitchesTurnedOff_InTheGamesLanguage(LangSupport language)
    {
        const int width = 300, height = 800;
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();
        using var app = new WindowApp(backend, width, height);
        app.RunUntil(() => Quarn.GDPR.gdprPrefab?.PanelIntroduction?.SceneObject.ActiveInHierarchy == true
            && !app.Main.splashScreen!.SceneObject.ActiveInHierarchy, "the consent introduction over the start");
        var consent = Quarn.GDPR.gdprPrefab!;
        Quarn.Copy.ChangeLanguage(language);

        app.Driver.Click(Part(consent.PanelIntroduction!.SceneObject, "ManageButton"));
        WaitForSlide(app, consent);
        app.Driver.Click(Part(consent.PanelDetail!.SceneObject, "NextButton"));
        WaitForSlide(app, consent);

        (bool SocialOn, bool OthersOn, string Id)[] cases = [(false, true, GDPRPrefab.LIMITED_SOCIAL), (true, false, GDPRPrefab.LIMITED_OTHERS), (false, false, GDPRPrefab.LIMITED_BOTH)];
        foreach (var (socialOn, othersOn, id) in cases)
        {
            var setting = consent.PanelDataSetting!.SceneObject;
            if (consent.facebook != socialOn)
                app.Driver.Click(Part(setting, "SocialRow/Switch"));
            if (consent.analytics != othersOn)
                app.Driver.Click(Part(setting, "OthersRow/Switch"));
            Assert.Equal((socialOn, othersOn), (consent.facebook, consent.analytics && consent.support && consent.advertising));
            app.Driver.Click(Part(setting, "ConfirmButton"));
            WaitForSlide(app, consent);
            var frame = app.Driver.DrawFrame();
            WindowApp.Save(frame, Shots, $"data-limited-{language}-{id}");

            var page = consent.PanelDataLimited!;
            Assert.True(page.SceneObject.ActiveInHierarchy, $"the data-limited page is not up for {id}");
            Assert.True(WindowApp.Inside(page.ScreenRect, width, height), $"the page {page.ScreenRect} inside the window");
            var textRect = Part(page.SceneObject, "Text").ScreenRect;
            var lines = app.Driver.LinesIn(textRect);
            Assert.Equal(Copy(language, id), string.Join(' ', lines));
            // the text is drawn: dark glyph pixels on the white card within the text's rectangle
            int inked = 0;
            for (float y = textRect.Y; y < textRect.Max.Y; y += 1)
                for (float x = textRect.X; x < textRect.Max.X; x += 2)
                    if (GameDriver.Rgb(frame, x, y) is { R: < 180, G: < 180, B: < 190 })
                        inked++;
            Assert.True(inked > 25 * lines.Count, $"{inked} dark pixels for {lines.Count} lines of '{id}'");

            app.Driver.Click(Part(page.SceneObject, "BackButton"));
            WaitForSlide(app, consent);
        }
    }
    /// <summary>Where the frame drew <paramref name="text"/>: its baseline's left end and its size.</summary>
    private static (System.Numerics.Vector2 At, float Size) Drawn(WindowApp app, string text)
    {
        foreach (ref readonly var c in app.Host.Ui.DrawList.Commands)
        {
            if (c.Kind == QuarnEngine.Rendering.DrawCommandKind.Text && c.Text == text)
                return (c.Position, c.Size);
        }
        throw new InvalidOperationException($"'{text}' was not drawn");
    }

    [Theory]
    [InlineData(450, 1000)]
    [InlineData(360, 640)]
    [InlineData(1200, 900)]
    public async Task SplashGamePage_HandsOverToTheLoadingPanel_WithoutAJump(int width, int height)
    {
        using var folder = new TempFolder("quarn-e2e-content-");
        await using var backend = new Backend { ConsentArea = false, ContentRoot = ChangedContent(folder) };
        await backend.InitializeAsync();
        // the loading panel stays up while a bundle is held back
        await backend.FaultAsync($"/android/live/{ContentServer.Version}/{HeldBundle}", times: 1, delayMs: 8000);
        using var app = new WindowApp(backend, width, height);
        var splash = app.Main.splashScreen!;
        var gamePage = splash.Pages[^1];

        // the platform sign-in's greeting comes up over the splash; a player closes it
        app.RunUntil(() => gamePage.Alpha >= 1, "the splash's game page fully shown");
        app.Driver.Run(0.3f);
        var onSplash = app.FrameWithoutAlerts();
        Assert.True(gamePage.Alpha >= 1, "the game page began to fade before its frame was read");
        var splashMark = Part(gamePage.SceneObject, "Mark").ScreenRect;
        var splashTitle = Drawn(app, gamePage.SceneObject.Find("Caption")!.GetComponent<QuarnEngine.UI.Label>()!.Text);
        app.RunUntil(() => !splash.SceneObject.ActiveInHierarchy, "the splash gone");
        app.Driver.Run(0.2f);
        var onLoading = app.FrameWithoutAlerts();
        WindowApp.Save(onSplash, Shots, $"handover-splash-{width}x{height}");
        WindowApp.Save(onLoading, Shots, $"handover-loading-{width}x{height}");
        var panel = app.Main.loadingPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy && panel.canvasGroup!.Alpha >= 1, "the loading panel is not what shows after the splash");

        var loadingMark = Part(panel.SceneObject, "Mark").ScreenRect;
        Assert.True(Math.Abs(splashMark.X - loadingMark.X) < 0.5f && Math.Abs(splashMark.Y - loadingMark.Y) < 0.5f
            && Math.Abs(splashMark.Width - loadingMark.Width) < 0.5f, $"the mark moves from {splashMark} to {loadingMark}");
        var loadingTitle = Drawn(app, panel.SceneObject.Find("Title")!.GetComponent<QuarnEngine.UI.Label>()!.Text);
        Assert.True(System.Numerics.Vector2.Distance(splashTitle.At, loadingTitle.At) < 0.5f && Math.Abs(splashTitle.Size - loadingTitle.Size) < 0.1f,
            $"the title moves from {splashTitle} to {loadingTitle}");
        // the mark's middle is drawn the same in both frames
        var centre = loadingMark.Center;
        for (float d = -loadingMark.Width / 4; d <= loadingMark.Width / 4; d += loadingMark.Width / 16)
        {
            foreach (var (x, y) in new[] { (centre.X + d, centre.Y), (centre.X, centre.Y + d) })
                Assert.True(GameDriver.Near(GameDriver.Rgb(onSplash, x, y), GameDriver.Rgb(onLoading, x, y), 12),
                    $"the mark differs at ({x}, {y}): {GameDriver.Rgb(onSplash, x, y)} on the splash, {GameDriver.Rgb(onLoading, x, y)} on the loading panel");
        }
    }
}
