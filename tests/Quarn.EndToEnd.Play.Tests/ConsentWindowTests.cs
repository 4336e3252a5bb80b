using QuarnFramework;
using System.Text.Json.Nodes;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Engagement;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The consent pages in the app's window: on a window too small for the cards at their design size the body text
/// stays readable and the card scrolls, with clicks landing where the scrolled buttons are drawn; and every fixed
/// text of every page is drawn in the game's language.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class ConsentWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    private static RectTransform Part(SceneObject root, string path) =>
        root.Find(path)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no {path} under {root.Name}");

    private static GDPRPrefab ShowIntroduction(WindowApp app)
    {
        app.RunUntil(() => Quarn.GDPR.gdprPrefab?.PanelIntroduction?.SceneObject.ActiveInHierarchy == true
            && !app.Main.splashScreen!.SceneObject.ActiveInHierarchy, "the consent introduction over the start");
        app.Driver.Run(0.3f);
        return Quarn.GDPR.gdprPrefab!;
    }

    private static void WaitForSlide(WindowApp app, GDPRPrefab consent)
    {
        app.Driver.Run(WindowApp.Frame);
        app.RunUntil(() => !consent.isAnimating, "the consent pages' slide");
        app.Driver.Run(0.1f);
    }

    /// <summary>Font sizes in pixels of the texts the last frame drew inside <paramref name="area"/>.</summary>
    private static List<float> DrawnSizes(WindowApp app, Rect area)
    {
        var sizes = new List<float>();
        foreach (ref readonly var c in app.Host.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && !string.IsNullOrWhiteSpace(c.Text) && area.Contains(c.Position))
                sizes.Add(c.Size);
        }
        return sizes;
    }

    /// <summary>Rows of the frame inside <paramref name="area"/> holding dark glyph pixels on the white card, counted
    /// in runs: the height in pixels of each run of inked rows (a line of text).</summary>
    private static List<int> InkedRowRuns(Texture frame, Rect area)
    {
        var runs = new List<int>();
        int run = 0;
        for (int y = (int)area.Y; y < (int)area.Max.Y; y++)
        {
            bool inked = false;
            for (int x = (int)area.X; x < (int)area.Max.X && !inked; x++)
                inked = GameDriver.Rgb(frame, x, y) is { R: < 170, G: < 170, B: < 180 };
            if (inked)
                run++;
            else if (run > 0)
            {
                runs.Add(run);
                run = 0;
            }
        }
        if (run > 0)
            runs.Add(run);
        return runs;
    }

    private static bool IsTeal((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.B > p.R + 40;

    [Fact]
    public async Task TinyWindow_KeepsTheTextReadable_ScrollsTheCard_AndAcceptsWhereDrawn()
    {
        const int width = 240, height = 320;
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();
        using var app = new WindowApp(backend, width, height);
        var consent = ShowIntroduction(app);
        var page = consent.PanelIntroduction!;
        var frame = app.FrameWithoutAlerts();
        WindowApp.Save(frame, Shots, $"consent-{width}x{height}");

        var card = page.ScreenRect;
        Assert.True(card.X >= 0 && card.Max.X <= width, $"the card {card} is wider than the {width}x{height} window");
        Assert.True(card.Max.Y > height + 1, $"the card {card} fits the window: nothing to scroll");
        var text = Part(page.SceneObject, "Text").ScreenRect;
        var sizes = DrawnSizes(app, text);
        Assert.NotEmpty(sizes);
        Assert.All(sizes, s => Assert.True(s >= ConsentLayout.MIN_TEXT_PIXELS - 0.01f, $"body text drawn {s} px high"));
        // in the pixels too: the inked rows of a line of 10-pixel text run to 6 rows (the ascenders' and descenders'
        // faint edges stay under the ink threshold); the same line at the canvas's own 0.4 scale, 6.8 pixels, inks 4
        var visible = Rect.FromMinMax(new(text.X, Math.Max(0, text.Y)), new(text.Max.X, Math.Min(height, text.Max.Y)));
        var runs = InkedRowRuns(frame, visible);
        Assert.True(runs.Count >= 2, $"no lines of body text inked in {visible}");
        Assert.True(runs.Max() >= 6, $"inked rows of the body's lines: {string.Join(", ", runs)}");

        // the wheel over the card scrolls it up until its foot is in the window
        var accept = Part(page.SceneObject, "AcceptButton");
        var manage = Part(page.SceneObject, "ManageButton");
        float acceptBefore = accept.ScreenRect.Y;
        Assert.True(manage.ScreenRect.Max.Y > height, $"the manage button {manage.ScreenRect} is already in the window");
        Input.Feed.SetPointer(card.Center.X, height / 2f);
        for (int i = 0; i < 6; i++)
        {
            Input.Feed.AddWheel(0, -3);
            app.Driver.Run(WindowApp.Frame * 2);
        }
        var scrolled = app.FrameWithoutAlerts();
        WindowApp.Save(scrolled, Shots, $"consent-{width}x{height}-scrolled");
        Assert.True(accept.ScreenRect.Y < acceptBefore - 20, $"the wheel did not scroll: accept at {acceptBefore} then {accept.ScreenRect.Y}");
        Assert.True(page.ScreenRect.Max.Y <= height + 0.5f && page.ScreenRect.Max.Y > height - 3 * ConsentLayout.MARGIN,
            $"the card's foot {page.ScreenRect.Max.Y} is not at the window's foot after scrolling to the end");
        Assert.True(WindowApp.Inside(manage.ScreenRect, width, height), $"the manage button {manage.ScreenRect} not brought into the window");

        // the buttons are drawn where the layout has them now, and a click there is the button's
        var at = accept.ScreenRect;
        Assert.True(IsTeal(GameDriver.Rgb(scrolled, at.X + 12, at.Center.Y)), $"accept not drawn at {at}: {GameDriver.Rgb(scrolled, at.X + 12, at.Center.Y)}");
        Assert.True(IsTeal(GameDriver.Rgb(scrolled, at.Max.X - 12, at.Center.Y)), $"accept not drawn at {at}");
        app.Driver.Click(accept);
        app.RunUntil(() => !consent.PanelsRoot!.SceneObject.ActiveInHierarchy, "the consent panels closed by accept");
        Assert.True(Quarn.GDPR.data.analyticsEnabled && Quarn.GDPR.data.facebookEnabled && !Quarn.GDPR.data.firstTimePlaying,
            "accept did not save the consent");
    }

    private static string Copy(LangSupport language, string id)
    {
        string file = Path.Combine(ContentServer.RepositoryRoot, "content", "resources", "Copy", $"copy_{language}.json");
        var entries = JsonNode.Parse(File.ReadAllText(file))!["contents"]!.AsArray();
        var entry = entries.FirstOrDefault(e => (string?)e!["id"] == id) ?? throw new InvalidOperationException($"{id} missing from the {language} copy");
        return ((string)entry["copy"]!).Replace('\n', ' ');
    }

    /// <summary>Scrolls the card with the wheel, as a player does, until <paramref name="part"/> is in the window.</summary>
    private static void Reveal(WindowApp app, RectTransform part)
    {
        for (int notch = 0; part.ScreenRect.Max.Y > app.Height && notch < 40; notch++)
        {
            Input.Feed.SetPointer(app.Width / 2f, app.Height / 2f);
            Input.Feed.AddWheel(0, -1);
            app.Driver.Run(WindowApp.Frame * 2);
        }
        Assert.True(WindowApp.Inside(part.ScreenRect, app.Width, app.Height), $"{part.Name} at {part.ScreenRect} not brought into the {app.Width}x{app.Height} window");
    }

    /// <summary>Asserts, part by part from the top of the page, that each copy of <paramref name="ids"/> is what the
    /// frame drew there, scrolling each part into the window first.</summary>
    private static void AssertDrawnIn(WindowApp app, RectTransform page, LangSupport language, params (string Part, string Id)[] ids)
    {
        Assert.True(page.SceneObject.ActiveInHierarchy, $"{page.Name} is not up");
        foreach (var (part, id) in ids)
        {
            var rect = Part(page.SceneObject, part);
            Reveal(app, rect);
            app.FrameWithoutAlerts();
            Assert.Equal(Copy(language, id), string.Join(' ', app.Driver.LinesIn(rect.ScreenRect)));
        }
    }

    private static void ClickWhereDrawn(WindowApp app, RectTransform target)
    {
        Reveal(app, target);
        app.Driver.Click(target);
    }

    [Theory]
    [InlineData(LangSupport.ENG, 450, 800)]
    [InlineData(LangSupport.IDN, 450, 800)]
    [InlineData(LangSupport.IDN, 240, 320)]
    public async Task EveryPage_DrawsItsTexts_InTheGamesLanguage(LangSupport language, int width, int height)
    {
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();
        using var app = new WindowApp(backend, width, height);
        var consent = ShowIntroduction(app);
        // the language changes while the introduction is up: the page follows at once
        Quarn.Copy.ChangeLanguage(language);
        app.Driver.Run(WindowApp.Frame * 2);

        var intro = consent.PanelIntroduction!;
        AssertDrawnIn(app, intro, language, ("Title", "STR_GDPR_INTRO_TITLE"), ("PolicyLink", "STR_GDPR_POLICY"), ("Text", "STR_GDPR_INTRO_TEXT"),
            ("AcceptButton", "STR_GDPR_ACCEPT"), ("ManageButton", "STR_GDPR_MANAGE"));
        ClickWhereDrawn(app, Part(intro.SceneObject, "ManageButton"));
        WaitForSlide(app, consent);
        AssertDrawnIn(app, consent.PanelDetail!, language, ("Title", "STR_GDPR_DETAIL_TITLE"), ("Text", "STR_GDPR_DETAIL_TEXT"), ("NextButton", "STR_GDPR_NEXT"));
        ClickWhereDrawn(app, Part(consent.PanelDetail!.SceneObject, "NextButton"));
        WaitForSlide(app, consent);

        var setting = consent.PanelDataSetting!;
        AssertDrawnIn(app, setting, language, ("Title", "STR_GDPR_SETTING_TITLE"), ("Text", "STR_GDPR_SETTING_TEXT"),
            ("SocialRow/Caption", "STR_GDPR_SWITCH_SOCIAL"), ("OthersRow/Caption", "STR_GDPR_SWITCH_OTHERS"), ("ConfirmButton", "STR_GDPR_CONFIRM"));
        ClickWhereDrawn(app, Part(setting.SceneObject, "SocialRow/Switch"));
        ClickWhereDrawn(app, Part(setting.SceneObject, "ConfirmButton"));
        WaitForSlide(app, consent);
        AssertDrawnIn(app, consent.PanelDataLimited!, language, ("Title", "STR_GDPR_LIMITED_TITLE"), ("Text", GDPRPrefab.LIMITED_SOCIAL),
            ("BackButton", "STR_GDPR_BACK"), ("ContinueButton", "STR_GDPR_CONTINUE"));

        // the warning page opens from the game's settings
        consent.Show(GDPRPopupShowSource.ButtonWarning);
        app.Driver.Run(WindowApp.Frame * 2);
        Assert.True(Part(consent.PanelWarningButton!.SceneObject, "Title").ScreenRect.Y >= 0, "the warning page does not come up at its top");
        AssertDrawnIn(app, consent.PanelWarningButton!, language, ("Title", "STR_GDPR_WARNING_TITLE"), ("Text", "STR_GDPR_WARNING_TEXT"),
            ("ChangeButton", "STR_GDPR_CHANGE"), ("CloseButton", "STR_GDPR_CLOSE"));
    }
}
