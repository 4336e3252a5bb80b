/*
 * Runs the shipped game screen and popup templates in a test host and measures where their parts
 * land at given window sizes. The constructor puts the templates, building data and language files
 * where the host reads them; Start then sizes the window, opens the hub and picks the language, so
 * saved progress a test needs has to be set before Start. Tests send wheel, drag or click input,
 * run a short time so the layout follows, and compare live screen rectangles with the window,
 * allowing half a pixel for rounding. Window size, resources and the current UI system are reached
 * through statics, hence the shared test collection.
 */
using System.Numerics;
using System.Text;
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.UI;
using QuarnTests.UI;

namespace QuarnTests.Gameplay;

/// <summary>
/// The shipped game screen and its popups on every phone shape, down to 240 x 320: no text drawn under the
/// readable minimum, the bars inside the window, and what does not fit reached by scrolling with the mouse.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class SmallScreenTests : IDisposable
{
    /// <summary>
    /// The hub is left uninitialised here because Start calls Hub.Init itself, once the bundles are
    /// written and the window has its size.
    /// </summary>
    private readonly ScreenHost screens = new(initHub: false);

    /// <summary>
    /// Template names copied from the shipped prefab_popup bundle into the test's own. A popup that
    /// a test opens needs its template listed here, and its row template too if it has one, as the
    /// settings popup does.
    /// </summary>
    private static readonly string[] Popups =
        ["GeneralPopup", "AdMultiplierPopup", "ShopPopup", "InboxPopup", "LeaderboardPopup", "DailyEventPopup", "MorePopup", SettingsPopup.TEMPLATE, SettingsPopup.ROW_TEMPLATE];

    /// <summary>
    /// xUnit builds the class anew for each test case, so this set-up runs before each one. The
    /// files have to be in place before the copy manager is initialised on the last line.
    /// </summary>
    public SmallScreenTests()
    {
        var bundles = ShippedTemplatesTests.Bundles;
        string Shipped(string bundle, string name) => File.ReadAllText(Path.Combine(bundles, bundle, name + ".template.json"));
        screens.WriteBundle("prefab_hud", (GameScreen.TEMPLATE, Shipped("prefab_hud", GameScreen.TEMPLATE)), (GameScreen.ROW_TEMPLATE, Shipped("prefab_hud", GameScreen.ROW_TEMPLATE)));
        screens.WriteBundle("prefab_popup", [.. Popups.Select(p => (p, Shipped("prefab_popup", p)))]);
        // Building.json is packed into a binary "db" bundle as a text entry named "Building",
        // whereas the templates go through WriteBundle.
        var db = new ContentBundleWriter("db");
        db.Add(ContentKind.Text, "Building", Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(bundles, "db", "Building.json"))));
        File.WriteAllBytes(Path.Combine(screens.BundleFolder, "db"), db.ToArray());
        foreach (var language in LanguageChoice.Choices)
            File.Copy(Path.Combine(bundles, "..", "resources", "Copy", $"copy_{language}.json"), Path.Combine(Resources.Root, "Copy", $"copy_{language}.json"), overwrite: true);
        // Cleared after the copying and before Init, so that the copy manager starts from the
        // language files just put in place.
        Resources.Clear();
        screens.Main.copyManager!.Init();
    }

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// Reads through to the host's live user data, so the same property sets up progress before
    /// Start and shows the purchase after a click.
    /// </summary>
    private UserProgress Progress => screens.Main.userData.progress;

    /// <summary>
    /// Opens the game screen at a given shape. The size is set before Hub.Init so that the first
    /// layout is already made for it; the language follows, and the short run lets both take effect
    /// before anything is measured. Throws if the hub has no game screen by then.
    /// </summary>
    private GameScreen Start(int width, int height, float dpi, LangSupport language = LangSupport.ENG)
    {
        screens.Host.SetScreen(width, height, dpi);
        screens.Hub.Init();
        screens.Main.copyManager!.ChangeLanguage(language);
        screens.Run(0.05f);
        return screens.Hub.GameScreen ?? throw new InvalidOperationException("the game screen did not open");
    }

    /// <summary>The smallest text of the frame just drawn, with what it says.</summary>
    private (float Size, string Text) SmallestText()
    {
        (float Size, string Text) smallest = (float.PositiveInfinity, "");
        foreach (ref readonly var c in UiSystem.Current!.DrawList.Commands)
        {
            // Blank text is passed over because nobody has to read it. The strict comparison keeps
            // the first of several texts of equal size, which is the one named in a failure
            // message.
            if (c.Kind == DrawCommandKind.Text && !string.IsNullOrWhiteSpace(c.Text) && c.Size < smallest.Size)
                smallest = (c.Size, c.Text);
        }
        // Infinity left over means that no text command was found. Without this check an empty
        // frame would pass as readable, since infinity is above whatever minimum applies.
        Assert.False(float.IsPositiveInfinity(smallest.Size), "no text was drawn");
        return smallest;
    }

    private void AssertReadable(float dpi, string where)
    {
        var (size, text) = SmallestText();
        // The minimum depends on the screen's density, so dpi has to be the value given to Start.
        // The 0.01 px below absorbs float rounding.
        float min = ReadableScale.MinTextPixels(dpi);
        Assert.True(size >= min - 0.01f, $"{where}: \"{text}\" is drawn {size:0.0} px high, under the readable {min:0.0} px");
    }

    /// <summary>
    /// Half a pixel over an edge is accepted: in a 240 px wide window a right edge at 240.4 passes
    /// and one at 240.6 fails.
    /// </summary>
    private void AssertInside(Component part, string what)
    {
        var r = part.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.Min.X >= -0.5f && r.Min.Y >= -0.5f && r.Max.X <= Screen.Width + 0.5f && r.Max.Y <= Screen.Height + 0.5f,
            $"{what} {r} lies outside the {Screen.Width}x{Screen.Height} window");
    }

    // inside the window now, or once the card is scrolled back to its top
    private bool Reachable(RectTransform part)
    {
        // Scrolls back up while the part's top is above the window, for at most 40 wheel turns. A
        // part below the window is not scrolled to and gives false. The card stays where the
        // scrolling left it.
        for (int i = 0; i < 40 && part.ScreenRect.Min.Y < -0.5f; i++)
        {
            screens.Host.Input.Scroll(Screen.Width / 2f, 4, 1);
            screens.Run(0.02f);
        }
        var r = part.ScreenRect;
        return r.Min.X >= -0.5f && r.Min.Y >= -0.5f && r.Max.X <= Screen.Width + 0.5f && r.Max.Y <= Screen.Height + 0.5f;
    }

    /// <summary>
    /// The viewport is the list's visible area, not its scrolled content, so its rectangle tells
    /// both what is in view and where the wheel must point.
    /// </summary>
    private static RectTransform ListView(GameScreen screen) => screen.SceneObject.Find("List")!.GetComponent<ScrollView>()!.Viewport!;

    /// <summary>
    /// Worked out on each use, because Screen follows the size a test last set.
    /// </summary>
    private static Rect Window => new(0, 0, Screen.Width, Screen.Height);

    private static bool Contains(Rect outer, Rect inner) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// Rectangles that touch or share up to half a pixel do not count as overlapping. If a ends at
    /// x = 100, a b starting at 99.6 is clear of it and one starting at 99.4 is not, provided they
    /// also overlap in height.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Theory]
    [InlineData(240, 320, 160, LangSupport.ENG)]
    [InlineData(240, 320, 160, LangSupport.IDN)]
    [InlineData(320, 480, 160, LangSupport.IDN)]
    [InlineData(450, 800, 160, LangSupport.ENG)]
    [InlineData(450, 800, 160, LangSupport.IDN)]
    [InlineData(1280, 720, 160, LangSupport.ENG)]
    [InlineData(1280, 720, 160, LangSupport.IDN)]
    [InlineData(1080, 2340, 420, LangSupport.ENG)]
    [InlineData(1080, 2340, 420, LangSupport.IDN)]
    public void TheGameScreen_DrawsNoTextUnderTheReadableSize_AndKeepsItsBarsInTheWindow(int width, int height, float dpi, LangSupport language)
    {
        var screen = Start(width, height, dpi, language);
        string shape = $"{width}x{height} {language}";
        AssertReadable(dpi, shape);

        var bar = screen.serviceBar!;
        Button[] services = [bar.shopButton!, bar.inboxButton!, bar.boardButton!, bar.eventButton!, bar.moreButton!];
        Button[] actions = [screen.multiplierButton!, screen.boostButton!, screen.warpButton!];
        AssertInside(screen.moneyText!, $"{shape}: the money");
        AssertInside(screen.settingsButton!, $"{shape}: the gear");
        foreach (var b in services)
            AssertInside(b, $"{shape}: {b.Name}");
        // the action bar is in the window, or after the businesses where the screen is short: the end of the list
        var view = ListView(screen).ScreenRect;
        // The view's rectangle is taken once, as scrolling moves the content and not the viewport.
        // Where the action bar sits outside the list the condition stays true, so the loop uses up
        // its 80 turns and leaves the list at its end; the window check below decides the result.
        for (int i = 0; i < 80 && actions.Any(a => !Contains(view, a.RectTransform.ScreenRect) || !Contains(Window, a.RectTransform.ScreenRect)); i++)
        {
            screens.Host.Input.Scroll(view.Center.X, view.Center.Y, -1);
            screens.Run(0.02f);
        }
        // The service buttons are measured a second time here, to show that scrolling the list did
        // not carry them out of the window.
        foreach (var b in services.Concat(actions))
        {
            AssertInside(b, $"{shape}: {b.Name}");
            // a caption stays inside its button: one kept on a line no wider, one that wraps no taller
            var caption = b.SceneObject.FindDeep("Label")!.GetComponent<Label>()!;
            // The label's own Rect is used rather than its ScreenRect, as preferred sizes are
            // compared in the label's own units.
            var room = caption.RectTransform.Rect;
            if (caption.Wrap)
                Assert.True(caption.PreferredHeightAt(room.Width) <= room.Height + 0.5f, $"{shape}: \"{caption.Text}\" is taller than {b.Name}");
            else
                Assert.True(caption.PreferredWidth <= room.Width + 0.5f, $"{shape}: \"{caption.Text}\" is wider than {b.Name}");
        }
        foreach (var a in actions)
        {
            foreach (var sb in services)
                Assert.False(Overlap(a.RectTransform.ScreenRect, sb.RectTransform.ScreenRect), $"{shape}: {a.Name} over {sb.Name}");
        }
        Assert.False(Overlap(screen.prestigeButton!.RectTransform.ScreenRect, screen.buyModeButton!.RectTransform.ScreenRect), $"{shape}: the reset over the buy amount");
        // every business's name on one line inside its row
        foreach (var r in screen.Rows)
        {
            // A name is checked by width because it must stay on one line. The info and milestone
            // texts are checked by the height they need at their given width, so they may wrap as
            // long as the lines fit.
            Assert.True(r.nameText!.PreferredWidth <= r.nameText.RectTransform.Rect.Width + 0.5f, $"{shape}: \"{r.nameText.Text}\" is wider than its row");
            foreach (var line in new[] { r.infoText!, r.milestoneText! })
                Assert.True(line.PreferredHeightAt(line.RectTransform.Rect.Width) <= line.RectTransform.Rect.Height + 0.5f, $"{shape}: \"{line.Text}\" takes more lines than its place in the row");
        }
        // the businesses get at least one whole row of room between the bars
        var list = ListView(screen).ScreenRect;
        float row = screen.Rows[0].RectTransform.ScreenRect.Height;
        Assert.True(list.Height >= row, $"{shape}: the list shows {list.Height:0} px, under one row of {row:0} px");
    }

    /// <summary>
    /// Takes the popup as a function because it exists after the opening call; passed as a plain
    /// value, the property would be read before the popup was there.
    /// </summary>
    private static UIPopup? Open(Action open, Func<UIPopup?> opened)
    {
        open();
        return opened();
    }

    [Fact]
    public void AWindowResizedDownAndBack_GetsTheDesignLayoutBack()
    {
        var screen = Start(450, 800, 160);
        var layout = screen.GetComponent<GameScreenLayout>()!;
        var bar = screen.serviceBar!;
        RectTransform[] parts =
        [
            screen.levelText!.RectTransform, screen.buyModeButton!.RectTransform, screen.prestigeButton!.RectTransform, ListView(screen),
            screen.warpButton!.RectTransform, bar.boardButton!.RectTransform, bar.moreButton!.RectTransform,
            screen.Rows[0].buyButton!.RectTransform, screen.Rows[0].infoText!.RectTransform, screen.Rows[^1].RectTransform,
        ];
        // ToArray takes the rectangles now. A lazy query would read them after the resize and
        // compare the layout with itself.
        var design = parts.Select(p => p.ScreenRect).ToArray();
        float nameSize = screen.Rows[0].nameText!.FontSize;

        screens.Host.SetScreen(240, 320, 160);
        screens.Run(0.05f);
        Assert.True(layout.Stacked && layout.Narrow, "the small window's layout");
        // Leaves the small list scrolled on purpose, so that going back must also put the rows
        // where they were, not just restore the sizes.
        screens.Host.Input.Scroll(ListView(screen).ScreenRect.Center.X, ListView(screen).ScreenRect.Center.Y, -5);
        screens.Run(0.05f);

        screens.Host.SetScreen(450, 800, 160);
        screens.Run(0.05f);
        Assert.False(layout.Stacked || layout.Narrow, "the design layout");
        for (int i = 0; i < parts.Length; i++)
        {
            var now = parts[i].ScreenRect;
            // Comparing both corners pins position and size together.
            Assert.True(Vector2.Distance(now.Min, design[i].Min) < 0.5f && Vector2.Distance(now.Max, design[i].Max) < 0.5f,
                $"{parts[i].Name}: {now} after the resize, {design[i]} before");
        }
        Assert.Equal(nameSize, screen.Rows[0].nameText!.FontSize);
        // the goal strip is the screen's own child again, before the list
        Assert.Same(screen.SceneObject, screen.SceneObject.Find("Goal")?.Parent);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "multiplier" has no arm of its own
    /// and takes the default one, so a new name added without an arm would open the multiplier
    /// popup.
    /// </summary>
    public static TheoryData<string> PopupNames => ["shop", "inbox", "board", "event", "more", "settings", "multiplier"];

    [Theory]
    [MemberData(nameof(PopupNames))]
    public void APopup_At240x320_DrawsNoTextUnderTheReadableSize_AndScrollsToItsFoot(string which)
    {
        var screen = Start(240, 320, 160);
        var bar = screen.serviceBar!;
        UIPopup? popup = which switch
        {
            "shop" => Open(bar.OpenShop, () => bar.Shop),
            "inbox" => Open(bar.OpenInbox, () => bar.Inbox),
            "board" => Open(bar.OpenBoard, () => bar.Board),
            "event" => Open(bar.OpenEvent, () => bar.DailyEvent),
            "more" => Open(bar.OpenMore, () => bar.More),
            "settings" => screen.OpenSettings(),
            _ => screens.UI.ShowAdMultiplierPopup(),
        };
        Assert.NotNull(popup);
        screens.Run(0.5f);
        AssertReadable(160, which);

        // body is read live during the scrolling, while card keeps the rectangle from before it,
        // which the check of the top edge needs.
        var body = popup.bodyRect!;
        var card = body.ScreenRect;
        Assert.True(card.Min.Y >= -0.5f, $"{which}: the card's top {card.Min.Y:0} is above the window");
        // the foot of a card taller than the window comes up with the wheel over the card's top part (its title,
        // not a list of its own), and over the window's top once that part is scrolled away
        for (int i = 0; i < 40 && body.ScreenRect.Max.Y > Screen.Height + 0.5f; i++)
        {
            // Aims 10 px below the card's top, kept 4 px inside the window. In a 320 px high
            // window a card top at 30 gives y = 40, and one at -200 gives -190, which is raised to
            // 4.
            var at = new Vector2(Screen.Width / 2f, Math.Clamp(body.ScreenRect.Min.Y + 10, 4, Screen.Height - 4));
            screens.Host.Input.Scroll(at.X, at.Y, -1);
            screens.Run(0.02f);
        }
        Assert.True(body.ScreenRect.Max.Y <= Screen.Height + 0.5f, $"{which}: the card's foot {body.ScreenRect.Max.Y:0} stays below the window");
        Assert.True(body.ScreenRect.Min.X >= -0.5f && body.ScreenRect.Max.X <= Screen.Width + 0.5f, $"{which}: the card {body.ScreenRect} runs off the sides");
        // Comes last because Reachable scrolls the card up again, which would undo the foot
        // position checked above. A popup without a close button passes.
        Assert.True(popup.SceneObject.FindDeep("CloseButton") is null || Reachable(popup.SceneObject.FindDeep("CloseButton")!.GetComponent<RectTransform>()!), $"{which}: the close button cannot be reached");
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    public void At240x320_TheLastBusiness_IsScrolledToAndBoughtByMouse(string how)
    {
        // Set before Start so that the screen opens with this progress. The money is there to make
        // the last business affordable, which the Interactable check below confirms.
        Progress.feature.buildings = [new BuildingProgress { id = 1, level = 500 }];
        Progress.currentMoney = 1e30;
        var screen = Start(240, 320, 160);
        var last = screen.Rows[^1];
        var button = last.buyButton!;
        var view = ListView(screen);
        // Both corners have to be in the list's view, so a button cut off at an edge does not
        // count as shown. The rectangles are read afresh on each call.
        bool Shown() => view.ScreenRect.Contains(button.RectTransform.ScreenRect.Min) && view.ScreenRect.Contains(button.RectTransform.ScreenRect.Max);
        // If the button were in view from the start, the loop would not run and the test would say
        // nothing about scrolling.
        Assert.False(Shown(), "the last business is in view without scrolling");

        var middle = view.ScreenRect.Center;
        for (int i = 0; i < 80 && !Shown(); i++)
        {
            if (how == "wheel")
                screens.Host.Input.Scroll(middle.X, middle.Y, -1);
            else
                screens.Host.Input.Drag(middle + new Vector2(0, 40), middle - new Vector2(0, 40));
            screens.Run(0.02f);
        }
        Assert.True(Shown(), $"the last business's buy button {button.RectTransform.ScreenRect} never came into the list {view.ScreenRect}");
        Assert.True(button.Interactable);

        screens.Host.Input.Click(button.RectTransform.ScreenRect.Center);
        screens.Run(0.02f);
        int id = last.Building!.id;
        // A business without a record gives null, and null >= 1 is false, so a click that bought
        // nothing fails here. Two records with one id would throw.
        Assert.True(Progress.feature.buildings.SingleOrDefault(b => b.id == id)?.level >= 1, "the click bought nothing");
    }
}
