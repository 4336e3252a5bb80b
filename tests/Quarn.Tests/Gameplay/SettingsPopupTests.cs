/*
 * Opens the settings popup over the running game screen and checks language, sound, layout, the
 * back button and restoring a saved record. The constructor puts templates, table and copy where
 * the host loads them; StartScreen then starts the hub, and OpenByTheGear presses the gear and
 * waits for the opening animation. Tests act through clicks or direct calls and compare what is
 * shown with the shipped copy, the save manager and the live player record. Cloud versions are
 * built by hand, so no backend is needed. The closing tests cover stored languages and the small
 * preview text saved beside each version.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.UI;
using QuarnTests.UI;
using QuarnFramework.Audio;
using QuarnFramework.Content;
using QuarnFramework.Online;

namespace QuarnTests.Gameplay;

/// <summary>The settings popup from the shipped templates and copy, over the game screen, on the stepped host.</summary>
[Collection(typeof(ClassWideState))]
public sealed class SettingsPopupTests : IDisposable
{
    private readonly ScreenHost screens = new(initHub: false);

    public SettingsPopupTests()
    {
        var bundles = ShippedTemplatesTests.Bundles;
        string Shipped(string bundle, string name) => File.ReadAllText(Path.Combine(bundles, bundle, name + ".template.json"));
        screens.WriteBundle("prefab_hud", (GameScreen.TEMPLATE, Shipped("prefab_hud", GameScreen.TEMPLATE)), (GameScreen.ROW_TEMPLATE, Shipped("prefab_hud", GameScreen.ROW_TEMPLATE)));
        // The general popup uses the test template, while the settings popup and its row are the
        // shipped ones under test.
        screens.WriteBundle("prefab_popup",
            ("GeneralPopup", ScreenTemplates.GeneralPopup()),
            (SettingsPopup.TEMPLATE, Shipped("prefab_popup", SettingsPopup.TEMPLATE)),
            (SettingsPopup.ROW_TEMPLATE, Shipped("prefab_popup", SettingsPopup.ROW_TEMPLATE)));
        var db = new ContentBundleWriter("db");
        db.Add(ContentKind.Text, "Building", Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(bundles, "db", "Building.json"))));
        File.WriteAllBytes(Path.Combine(screens.BundleFolder, "db"), db.ToArray());
        // Follows LanguageChoice.Choices, so a language added there needs a shipped copy file or
        // the setup fails.
        foreach (var language in LanguageChoice.Choices)
            File.Copy(CopyFile(language), Path.Combine(Resources.Root, "Copy", $"copy_{language}.json"), overwrite: true);
        // The cache is cleared after the files are replaced and before Init, or texts loaded
        // earlier could be used.
        Resources.Clear();
        screens.Main.copyManager!.Init();
    }

    public void Dispose() => screens.Dispose();

    private static string CopyFile(LangSupport language) =>
        Path.Combine(ShippedTemplatesTests.Bundles, "..", "resources", "Copy", $"copy_{language}.json");

    private static Dictionary<string, string> ShippedCopy(LangSupport language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(CopyFile(language)));
        // Maps each text id to its copy. ToDictionary throws on a repeated id, so a duplicate in a
        // shipped file fails the tests that read it.
        return doc.RootElement.GetProperty("contents").EnumerateArray().ToDictionary(e => e.GetProperty("id").GetString()!, e => e.GetProperty("copy").GetString()!);
    }

    private CopyManager Copy => screens.Hub.copy;

    private GameScreen StartScreen()
    {
        screens.Hub.Init();
        screens.Run(0.05f);
        return screens.Hub.GameScreen ?? throw new InvalidOperationException("the game screen did not open");
    }

    private SettingsPopup OpenByTheGear(GameScreen screen)
    {
        Click(screen.settingsButton!);
        // Single also fails when one press opens two popups.
        var popup = screens.UI.popups.OfType<SettingsPopup>().Single();
        // Clicks aim at a control's centre on screen, so the popup must have stopped moving before
        // a test presses anything in it.
        screens.RunUntil(() => !popup.IsAnimating);
        return popup;
    }

    private void Click(Component target)
    {
        screens.Host.Input.Click(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        screens.Run(0.01f);
    }

    private static List<CopyText> Captions(SceneObject root)
    {
        var captions = new List<CopyText>();
        // Hidden parts are included, so captions that show up only later are checked as well.
        root.GetComponentsInChildren(captions, includeInactive: true);
        return captions;
    }

    [Fact]
    public void EveryCaption_HasALabel_AndItsTextInBothLanguages()
    {
        var popup = OpenByTheGear(StartScreen());
        var captions = Captions(popup.SceneObject);

        // Guards the checks below, since Assert.All passes on an empty list.
        Assert.True(captions.Count >= 12, $"only {captions.Count} captions");
        AssertEveryPartWired(popup);
        // The row is a template of its own, cloned here so that its captions and parts are checked
        // together with the popup's.
        var row = screens.Hub.asset.GetClonePrefab<CloudSaveRow>(SettingsPopup.ROW_TEMPLATE, null, "Row", AssetPrefabType.Popup)!;
        AssertEveryPartWired(row);
        captions.AddRange(Captions(row.SceneObject));
        Assert.All(captions, c => Assert.NotNull(c.Target));
        foreach (var language in LanguageChoice.Choices)
        {
            var copy = ShippedCopy(language);
            Assert.All(captions, c => Assert.True(copy.ContainsKey(c.copyId), $"{c.copyId} is not in the {language} copy"));
        }
    }

    // every part the code reads is found in the template: a wrong path would leave a control dead in silence
    private static void AssertEveryPartWired(Component component)
    {
        // Looks by reflection at public instance fields whose type is a component, so a newly
        // added field is checked without changing this test.
        var parts = component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => typeof(Component).IsAssignableFrom(f.FieldType)).ToList();
        Assert.NotEmpty(parts);
        Assert.All(parts, f => Assert.True(f.GetValue(component) != null, $"{component.GetType().Name}.{f.Name} is not wired"));
    }

    [Fact]
    public void Indonesian_RewritesThePopupAndTheScreenAtOnce_AndIsKept_ThenEnglishAgain()
    {
        var screen = StartScreen();
        var popup = OpenByTheGear(screen);
        var idn = ShippedCopy(LangSupport.IDN);

        // One click has to change the language in use, store the choice and rewrite the popup and
        // the screen behind it; no reopening takes place before the checks.
        Click(popup.indonesianButton!);

        Assert.Equal(LangSupport.IDN, Copy.CurrentLanguage);
        Assert.Equal(LangSupport.IDN, LanguageChoice.Load(screens.Main.SaveManager));
        Assert.All(Captions(popup.SceneObject), c => Assert.Equal(idn[c.copyId], c.Target!.Text));
        // The account, version and row texts are read through their own fields and compared apart
        // from the captions, because each of them has to follow the language as well.
        Assert.Equal(idn["STR_SETTINGS_NOT_LOGGED_IN"], popup.accountText!.Text);
        Assert.StartsWith("Versi ", popup.versionText!.Text);
        Assert.Equal(idn["STR_GAME_MULTIPLIER"], screen.multiplierText!.Text);
        Assert.Equal(idn["STR_BUILDING_1"], screen.Rows[0].nameText!.Text);
        Assert.Equal(idn["STR_GAME_BUY"], screen.Rows[0].buyCaption!.Text);
        Assert.StartsWith("Menghasilkan ", screen.Rows[0].infoText!.Text);
        Assert.True(popup.indonesianButton!.SceneObject.Find("Check")!.ActiveSelf);
        Assert.False(popup.englishButton!.SceneObject.Find("Check")!.ActiveSelf);

        // Going back proves that the stored choice is replaced and that texts are looked up again
        // by id.
        Click(popup.englishButton);

        var eng = ShippedCopy(LangSupport.ENG);
        Assert.Equal(LangSupport.ENG, LanguageChoice.Load(screens.Main.SaveManager));
        Assert.All(Captions(popup.SceneObject), c => Assert.Equal(eng[c.copyId], c.Target!.Text));
        Assert.Equal(eng["STR_GAME_BUY"], screen.Rows[0].buyCaption!.Text);
        Assert.Equal(eng["STR_SETTINGS_NOT_LOGGED_IN"], popup.accountText.Text);
    }

    [Theory]
    [InlineData(AudioType.BGM)]
    [InlineData(AudioType.SFX)]
    public void ASwitch_TurnsItsKindOff_InTheAudioManagersSavedSetting_AndBackOn(AudioType kind)
    {
        var popup = OpenByTheGear(StartScreen());
        var toggle = kind == AudioType.BGM ? popup.musicToggle! : popup.soundToggle!;
        // The other kind is checked alongside, so a switch wired to both sounds would fail.
        var other = kind == AudioType.BGM ? AudioType.SFX : AudioType.BGM;
        Assert.True(toggle.IsOn);

        Click(toggle);

        Assert.False(screens.Audio.IsAudioEnabled(kind));
        Assert.True(screens.Audio.IsAudioEnabled(other));
        // The switch shows its state by swapping two child objects; exactly one of "On" and "Off"
        // should be visible.
        Assert.False(toggle.SceneObject.Find("On")!.ActiveSelf);
        Assert.True(toggle.SceneObject.Find("Off")!.ActiveSelf);
        // what the next start reads
        var next = new AudioManager(screens.Main.SaveManager);
        // A second manager over the same SaveManager reads just what was stored, so the switch has
        // to save at once.
        next.Init(screens.Main);
        Assert.False(next.IsAudioEnabled(kind));
        Assert.True(next.IsAudioEnabled(other));

        Click(toggle);
        Assert.True(screens.Audio.IsAudioEnabled(kind));
        Assert.True(toggle.SceneObject.Find("On")!.ActiveSelf);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 800)]
    [InlineData(900, 2000)]
    [InlineData(1280, 800)]
    [InlineData(640, 400)]
    public void TheCard_FitsTheWindow_AndItsListScrolls(int width, int height)
    {
        // Set before the screen starts, so that the layout is made for this size from the
        // beginning.
        screens.Host.SetScreen(width, height);
        var popup = OpenByTheGear(StartScreen());
        screens.Run(0.05f);

        var card = popup.bodyRect!.ScreenRect;
        Assert.InRange(card.X, 0, width);
        Assert.InRange(card.Y, 0, height);
        Assert.InRange(card.X + card.Width, 0, width);
        Assert.InRange(card.Y + card.Height, 0, height);
        // Staying inside the window is not enough, as a tiny card would do that: at 400 high the
        // card must be taller than 240.
        Assert.True(card.Height > height * 0.6f, $"the card uses the height: {card.Height} of {height}");

        // the list of saved versions ends below the visible part; a scroll of the wheel brings its end up
        var list = popup.cloudList!;
        float before = list.ScreenRect.Y;
        // Makes sure there is something to scroll; if the list already fitted, the checks after
        // the wheel would prove little. Y grows downwards here.
        Assert.True(before + list.ScreenRect.Height > card.Y + card.Height, "the list ends below the card at first");
        screens.Host.Input.Scroll(card.Center.X, card.Center.Y, -20);
        screens.Run(0.05f);
        var after = list.ScreenRect;
        Assert.True(after.Y < before, $"scrolled: {before} -> {after.Y}");
        // After the scroll the list's end must lie within the card, neither still below it nor
        // scrolled past its top.
        Assert.InRange(after.Y + after.Height, card.Y, card.Y + card.Height);
    }

    [Fact]
    public void Escape_FirstDropsTheRestoreQuestion_ThenClosesThePopup()
    {
        var popup = OpenByTheGear(StartScreen());
        var row = screens.Hub.asset.GetClonePrefab<CloudSaveRow>(SettingsPopup.ROW_TEMPLATE, popup.cloudList, "Row", AssetPrefabType.Popup)!;
        // The row gets a preview of 50 money at level 2 and the popup's AskRestore as its
        // callback, so pressing restore on the row raises the question in the popup.
        row.Init(new CloudSaveItem { version_id = "v1", data = new CloudSavePreview { saveTime = 1_700_000_000, money = 50, level = 2 }.ToText() }, Copy, popup.AskRestore);
        row.OnRestoreClick();
        Assert.True(popup.IsConfirming);
        Assert.Contains("50 · Level 2", popup.confirmText!.Text);

        // The first step back answers the question alone and must leave the popup open.
        screens.UI.queue.OnClickBack();
        Assert.False(popup.IsConfirming);
        Assert.True(popup.SceneObject.ActiveSelf);

        screens.UI.queue.OnClickBack();
        // Closing takes some frames, so the test runs until the popup is hidden.
        screens.RunUntil(() => !popup.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Goes from no text at all to well-formed JSON with a wrong type deep inside. The last two
    /// matter most: they begin like a record and fail only at a field.
    /// </summary>
    public static TheoryData<string> NotARecord => ["", "   ", "not json", "[1,2]", """{"progress":"rich"}""", """{"progress":{"currentMoney":"lots"}}"""];

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void ARestoredTextThatIsNotAPlayerRecord_LeavesTheRecordAsItWas(string text)
    {
        StartScreen();
        var progress = screens.Main.userData.progress;
        progress.currentMoney = 77;

        Assert.False(SettingsPopup.RestoreRecord(screens.Hub, text));

        // Neither the value nor the object may change, so a text that fails partway must not leave
        // a half-filled record.
        Assert.Equal(77, progress.currentMoney);
        Assert.Same(progress, screens.Main.userData.progress);
    }

    [Fact]
    public void ARestoredRecord_ReplacesTheProgressInPlace_TheRateFollowsItsLevels_AndNoTimeAwayIsPaid()
    {
        var screen = StartScreen();
        // The saved time of 1000 lies far in the past and no rate is set, which shows that both
        // are renewed and not taken over from the text.
        var saved = new UserData { progress = new UserProgress { currentMoney = 500, saveTime = 1000, feature = new FeatureProgress { buildings = [new BuildingProgress { id = 1, level = 4 }] } } };
        var progress = screens.Main.userData.progress;

        Assert.True(SettingsPopup.RestoreRecord(screens.Hub, QuarnEngine.Serialization.RecordJson.ToJson(saved)));

        // The record is filled in place because the running economy and screen hold this same
        // object; a new one would leave them playing on the old progress.
        Assert.Same(progress, screens.Main.userData.progress);
        Assert.Equal(500, progress.currentMoney);
        Assert.Equal(4 * screen.Economy!.Buildings[0].baseIncome, progress.moneyPerSec);
        // With the save time set to now, the gap since the old save is not paid as time away.
        Assert.Equal(TimeManager.now, progress.saveTime);
        // Restoring also writes to storage at once, so a restart right afterwards would load the
        // restored 500.
        Assert.Equal(500, screens.Main.SaveManager.GetData<UserData>(Parameter.USERDATA_KEY)!.progress.currentMoney);
        // No frame has run since the restore, so the money text must be updated by the restore
        // itself.
        Assert.Equal(StringUtil.FormatMoney(500, true), screen.moneyText!.Text);
    }

    /// <summary>
    /// Matching is exact: "idn" in lower case is refused, as are names that are not a choice. With
    /// no usable choice the game stays in English.
    /// </summary>
    [Theory]
    [InlineData("IDN", LangSupport.IDN)]
    [InlineData("ENG", LangSupport.ENG)]
    [InlineData("None", null)]
    [InlineData("FRA", null)]
    [InlineData("idn", null)]
    [InlineData("", null)]
    public void TheStoredLanguage_IsOneThatCanBeChosen_OrNone(string stored, LangSupport? expected)
    {
        screens.Main.SaveManager.SetString(LanguageChoice.KEY, stored);

        Assert.Equal(expected, LanguageChoice.Load(screens.Main.SaveManager));
        LanguageChoice.ApplyStored(Copy, screens.Main.SaveManager);
        Assert.Equal(expected ?? LangSupport.ENG, Copy.CurrentLanguage);
    }

    [Fact]
    public void ThePreview_ComesBackAsItWasSent_AndAnUnreadableOneShowsTheBackendsDate()
    {
        StartScreen();
        var progress = new UserProgress { currentMoney = 1234.9, feature = new FeatureProgress { buildings = [new BuildingProgress { id = 1, level = 2 }, new BuildingProgress { id = 3, level = 5 }] } };
        // Sent to text and parsed back, the time, money and level must survive; the level is the
        // sum over the businesses, 2 + 5 = 7.
        var preview = CloudSavePreview.Parse(CloudSavePreview.Of(progress, 1_700_000_000).ToText())!;
        Assert.Equal((1_700_000_000L, 1234.9, 7), (preview.saveTime, preview.money, preview.level));

        var row = screens.Hub.asset.GetClonePrefab<CloudSaveRow>(SettingsPopup.ROW_TEMPLATE, null, "Row", AssetPrefabType.Popup)!;
        row.Init(new CloudSaveItem { data = preview.ToText() }, Copy, _ => { });
        // Money is cut to whole units and not rounded up, so 1234.9 reads "1,234".
        Assert.Equal((StringUtil.ToDateString(1_700_000_000, true) + " UTC", "1,234 · Level 7"), (row.dateText!.Text, row.infoText!.Text));

        // The same row is filled again with a preview whose money is a word. The preview becomes
        // null, the date comes from last_update, and the info text is emptied so that nothing of
        // the earlier version remains.
        row.Init(new CloudSaveItem { data = "{\"money\":\"x\"}", last_update = "2026-12-25 10:00:00" }, Copy, _ => { });
        Assert.Null(row.Preview);
        Assert.Equal(("2026-12-25 10:00:00", ""), (row.dateText.Text, row.infoText.Text));
    }

    /// <summary>
    /// Each of these gives null and not an exception. A save time of 0 is refused even though its
    /// JSON is well formed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("""{"saveTime":0,"money":5,"level":1}""")]
    [InlineData("""{"saveTime":"soon"}""")]
    public void APreviewThatIsNotOne_ParsesAsNone(string text) => Assert.Null(CloudSavePreview.Parse(text));
}
