/*
 * Builds the checkout's content into a temporary folder, loads the resulting bundles and checks
 * that templates, copy files, sounds and tables fit what the app's code expects of them. The
 * constructor does this anew for each test case, and Dispose unloads the bundles again, because
 * the loaded bundles and the resources root are shared by the whole process. Tests reach bundled
 * assets through Bundle and built-in ones through Resources.Load. Template tests instantiate a
 * clone and then look at its components, or at Problems, which picks the warnings and errors out
 * of the captured log.
 */
using System.Text.Json;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.UI;

namespace QuarnContentBuilder.Tests;

/// <summary>The template's own content, built, loaded and instantiated as the app does it.</summary>
[Collection(typeof(ProcessWideState))]
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// The full set of copy ids. The copy file test wants exactly these in both languages, and the
    /// consent test looks its caption ids up here, so a new id has to be added to this list and to
    /// both files together.
    /// </summary>
    private static readonly string[] copyIds =
        ["STR_INET_DC_TITLE", "STR_INET_DC_DESC", "STR_BUTTON_OK", "STR_PN_1DAY(S)", "STR_PN_3DAY(S)", "STR_PN_5DAY(S)", "STR_PN_7DAY(S)", "STR_PN_14DAY(S)", "STR_PN_30DAY(S)",
         "STR_GDPR_LIMITED_SOCIAL", "STR_GDPR_LIMITED_OTHERS", "STR_GDPR_LIMITED_BOTH",
         "STR_GDPR_INTRO_TITLE", "STR_GDPR_INTRO_TEXT", "STR_GDPR_ACCEPT", "STR_GDPR_MANAGE", "STR_GDPR_POLICY", "STR_GDPR_DETAIL_TITLE", "STR_GDPR_DETAIL_TEXT", "STR_GDPR_NEXT",
         "STR_GDPR_SETTING_TITLE", "STR_GDPR_SETTING_TEXT", "STR_GDPR_SWITCH_SOCIAL", "STR_GDPR_SWITCH_OTHERS", "STR_GDPR_CONFIRM", "STR_GDPR_LIMITED_TITLE", "STR_GDPR_BACK", "STR_GDPR_CONTINUE", "STR_GDPR_WARNING_TITLE", "STR_GDPR_WARNING_TEXT", "STR_GDPR_CHANGE", "STR_GDPR_CLOSE",
         "STR_SETTINGS_TITLE", "STR_SETTINGS_MUSIC", "STR_SETTINGS_SOUND", "STR_SETTINGS_LANGUAGE", "STR_SETTINGS_PRIVACY", "STR_SETTINGS_CONSENT", "STR_SETTINGS_CONSENT_MISSING",
         "STR_SETTINGS_LOGIN", "STR_SETTINGS_LOGOUT", "STR_SETTINGS_LOGGED_IN", "STR_SETTINGS_LOGGED_IN_NO_NAME", "STR_SETTINGS_NOT_LOGGED_IN", "STR_SETTINGS_LOGGING_IN",
         "STR_SETTINGS_LOGIN_FAILED", "STR_SETTINGS_LOGGED_OUT", "STR_SETTINGS_OFFLINE", "STR_SETTINGS_CLOUD", "STR_SETTINGS_UPLOAD", "STR_SETTINGS_UPLOADING",
         "STR_SETTINGS_UPLOAD_DONE", "STR_SETTINGS_UPLOAD_FAILED", "STR_SETTINGS_CLOUD_LOGIN", "STR_SETTINGS_CLOUD_LOADING", "STR_SETTINGS_CLOUD_EMPTY", "STR_SETTINGS_CLOUD_COUNT",
         "STR_SETTINGS_CLOUD_LIST_FAILED", "STR_SETTINGS_SAVE_INFO", "STR_SETTINGS_SAVE_UNKNOWN", "STR_SETTINGS_RESTORE", "STR_SETTINGS_RESTORE_TITLE", "STR_SETTINGS_RESTORE_DESC",
         "STR_SETTINGS_RESTORING", "STR_SETTINGS_RESTORE_DONE", "STR_SETTINGS_RESTORE_FAILED", "STR_SETTINGS_CANCEL", "STR_SETTINGS_VERSION", "STR_SETTINGS_PLAYER_ID",
         "STR_SETTINGS_COPY", "STR_SETTINGS_COPIED", "STR_SETTINGS_COPY_FAILED",
         "STR_BUILDING_1", "STR_BUILDING_2", "STR_BUILDING_3", "STR_BUILDING_4", "STR_BUILDING_5", "STR_BUILDING_6",
         "STR_GAME_BUY", "STR_GAME_UPGRADE", "STR_GAME_UNLOCKS_AT", "STR_GAME_EARNS", "STR_GAME_LEVEL_INCOME", "STR_GAME_PER_SECOND",
         "STR_GAME_MULTIPLIER", "STR_GAME_WELCOME_TITLE", "STR_GAME_WELCOME_DESC", "STR_GAME_COLLECT",
         "STR_SVC_SHOP", "STR_SVC_INBOX", "STR_SVC_BOARD", "STR_SVC_EVENT", "STR_SVC_MORE", "STR_SVC_OFFLINE",
         "STR_SVC_LOADING", "STR_SVC_FAILED", "STR_SHOP_TITLE", "STR_SHOP_PACK", "STR_SHOP_PACK_DESC", "STR_SHOP_NOADS",
         "STR_SHOP_NOADS_DESC", "STR_SHOP_SUB", "STR_SHOP_SUB_DESC", "STR_SHOP_OWNED", "STR_SHOP_ACTIVE", "STR_SHOP_BUYING",
         "STR_SHOP_BUSY", "STR_SHOP_THANKS", "STR_SHOP_UNAVAILABLE", "STR_INBOX_TITLE", "STR_INBOX_EMPTY", "STR_INBOX_CLAIM",
         "STR_INBOX_CLAIMED", "STR_INBOX_GEMS", "STR_INBOX_MONEY", "STR_INBOX_TIMEWARP", "STR_INBOX_GOT", "STR_BOARD_TITLE",
         "STR_BOARD_YOUR_SCORE", "STR_BOARD_YOU", "STR_BOARD_EMPTY", "STR_BOARD_LOGIN", "STR_BOARD_SHARE", "STR_EVENT_TITLE",
         "STR_EVENT_NONE", "STR_EVENT_HINT", "STR_EVENT_CLAIM", "STR_EVENT_CLAIMED", "STR_EVENT_NOT_YET", "STR_EVENT_REWARDED",
         "STR_EVENT_ALREADY", "STR_EVENT_CHANGED", "STR_MORE_TITLE", "STR_MORE_SHARE", "STR_MORE_FAQ", "STR_MORE_CONTACT",
         "STR_PROMO_CAPTION", "STR_PROMO_HINT", "STR_PROMO_REDEEM", "STR_PROMO_EMPTY", "STR_PROMO_OK", "STR_PROMO_USED",
         "STR_PROMO_EXPIRED", "STR_PROMO_INVALID", "STR_PROMO_NOT_READY", "STR_SHARE_TITLE", "STR_SHARE_GAME", "STR_SHARE_SCORE",
         "STR_SHARE_SHARING", "STR_SHARE_DONE", "STR_SHARE_FAILED", "STR_SHARE_BUSY",
         "STR_EVENT_HINT_UPGRADE", "STR_EVENT_HINT_TAP", "STR_EVENT_HINT_GIFT", "STR_EVENT_HINT_NONE",
         "STR_BUILDING_7", "STR_BUILDING_8", "STR_BUILDING_9", "STR_BUILDING_10", "STR_GAME_LEVEL", "STR_GAME_BUY_X1", "STR_GAME_BUY_X10",
         "STR_GAME_BUY_MAX", "STR_GAME_GEMS", "STR_GAME_WARP", "STR_GAME_BOOST", "STR_GAME_GEMS_SHORT", "STR_GAME_FLOAT_RATE",
         "STR_GAME_MILESTONE_NEXT", "STR_GAME_MILESTONE_ALL", "STR_GAME_MILESTONE_REACHED", "STR_GAME_MANAGER", "STR_GAME_MANAGER_ON",
         "STR_GAME_MANAGER_HIRED", "STR_GAME_MANAGER_SHORT", "STR_GAME_MANAGER_BUY_FIRST", "STR_GAME_PRESTIGE", "STR_GAME_PRESTIGE_AGAIN",
         "STR_GAME_PRESTIGE_NOT_YET", "STR_GAME_PRESTIGE_CONFIRM", "STR_GAME_PRESTIGE_DONE", "STR_GAME_VIP_BADGE", "STR_GUIDE_STEP",
         "STR_GUIDE_1", "STR_GUIDE_2", "STR_GUIDE_3", "STR_GUIDE_4", "STR_GUIDE_DONE", "STR_GOAL_UNLOCK", "STR_GOAL_BUY",
         "STR_GOAL_MILESTONE", "STR_GOAL_PRESTIGE", "STR_INBOX_OPEN", "STR_INBOX_OK", "STR_INBOX_SEEN", "STR_GAME_INVESTORS", "STR_GAME_PRESTIGE_NONE",
         "STR_SHOP_UNVERIFIED", "STR_SHOP_FAILED", "STR_INBOX_FAILED"];

    /// <summary>
    /// These initializers run in order before the constructor's body, so the host and the log
    /// capture exist before the first bundle is built or loaded.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public ShippedContentTests()
    {
        // Registration and the resources root come before any template is loaded, since the test
        // bodies instantiate components and call Resources.Load without further setup.
        SystemStandIns.Register();
        Resources.Root = Path.Combine(Repository.Content, "resources");
        // The output goes straight into the temporary folder, so the bundles are found below
        // streaming/Bundle. They are loaded from there, the copies shipped with the app, and not
        // from the server folder.
        var built = ContentBuild.Run(new BuildOptions(Repository.Content, temp.Path, "1.0.0", BuildOptions.DefaultBaseUrl), TextWriter.Null);
        foreach (var b in built)
            Assert.NotNull(ContentBundle.LoadFromFile(temp.File("streaming", "Bundle", b.Name)));
    }

    public void Dispose()
    {
        log.Dispose();
        // The loop runs over a copy of the list, so unloading may change the loaded bundles
        // meanwhile. They go before the temporary folder that holds their files. A bundle left
        // loaded would give the next case two of the same name, and Bundle would throw.
        foreach (var b in ContentBundle.LoadedBundles.ToArray())
            b.Unload(true);
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Pairs of bundle and template name. A template is covered by the test below when it has a row
    /// here; new ones are not picked up by themselves.
    /// </summary>
    public static TheoryData<string, string> BundleTemplates => new()
    {
        { "prefab_popup", "GeneralPopup" },
        { "prefab_popup", "AdMultiplierPopup" },
        { "prefab_ui", "Cover" },
        { "prefab_panel", "InfoPanel" },
        { "prefab_hud", "HUDHeader" },
        { "prefab", "Toast" },
    };

    [Theory]
    [MemberData(nameof(BundleTemplates))]
    public void EveryBundleTemplate_Instantiates_WithEveryReferenceFound(string bundle, string name)
    {
        // A name the bundle does not hold fails at the Instantiate call below.
        var template = Bundle(bundle).LoadAsset<Template>(name);

        var clone = template!.Instantiate(new SceneObject("Layer"), name);

        Assert.NotNull(clone);
        // A clone alone proves little, so the log is checked too: a reference that cannot be
        // resolved is expected to show up there as a warning or worse.
        Assert.Empty(Problems);
    }

    /// <summary>
    /// These paths are relative to the resources root set in the constructor and need no bundle
    /// name.
    /// </summary>
    [Theory]
    [InlineData("Scene/Main")]
    [InlineData("Prefab/__Plugin/GDPR/PanelGDPR")]
    [InlineData("Prefab/WebView/WebView")]
    public void EveryBuiltInTemplate_Instantiates_WithEveryReferenceFound(string path)
    {
        var clone = Resources.Load<Template>(path)!.Instantiate();

        Assert.NotNull(clone);
        Assert.Empty(Problems);
    }

    [Fact]
    public void GeneralPopup_HasItsBodyCoverAndControls_InTheClone()
    {
        var clone = Bundle("prefab_popup").LoadAsset<Template>("GeneralPopup")!.Instantiate(null, "General Popup")!;

        var popup = clone.GetComponent<GeneralPopup>()!;
        // Assert.Same compares identity, so each field must point at the component inside this
        // clone; one still pointing into another instance would fail even if it looked equal.
        Assert.Same(clone.Find("Cover")!.GetComponent<Cover>(), popup.cover);
        Assert.Same(clone.Find("Body")!.GetComponent<RectTransform>(), popup.bodyRect);
        Assert.Same(clone.Find("Body/OkButton")!.GetComponent<Button>(), popup.okButton);
        Assert.Same(clone.Find("Body/Picture")!.GetComponent<Image>(), popup.popupImage);
        Assert.NotNull(popup.popupImage!.Sprite);
        Assert.Same(clone.Find("Body/OkButton/Label")!.GetComponent<RichLabel>(), popup.okButtonLabel);
        Assert.NotNull(popup.titleLabel);
        Assert.NotNull(popup.descLabel);
        // The popup's cover has to start hidden in the template.
        Assert.False(popup.cover!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MainScene_WiresCanvasContainersSplashLoadingAndTheNoInternetPopup()
    {
        var main = Resources.Load<Template>("Scene/Main")!.Instantiate()!;

        var root = main.GetComponent<Main>()!;
        Assert.Equal("Main", main.Name);
        var scaler = root.mainCanvas!.GetComponent<CanvasScaler>()!;
        // The canvas scales from a portrait reference of 450 by 800; layouts in the templates are
        // measured against it.
        Assert.Equal((ScaleMode.ScaleWithScreenSize, new System.Numerics.Vector2(450, 800)), (scaler.Mode, scaler.ReferenceResolution));
        Assert.NotNull(root.contentContainer);
        Assert.NotNull(root.startupContainer);
        // Settings hands out the splash's wiring in one tuple: the pages, how long each part
        // lasts, and the cover.
        var (pages, duration, fade, cover) = root.splashScreen!.Settings;
        Assert.Equal(2, pages.Length);
        Assert.Equal((1.25f, 0.35f), (duration, fade));
        // Pages start fully transparent, so none is visible before the splash fades it in.
        Assert.All(pages, p => Assert.Equal(0f, p.Alpha));
        // the cover lies under the pages and is shown by the splash itself
        Assert.Same(root.splashScreen.SceneObject, cover!.SceneObject.Parent);
        // Siblings with a lower index are drawn first. Comparing with the smallest page index puts
        // the cover beneath all pages: with pages at 1 and 2 it must be at 0.
        Assert.True(cover.SceneObject.SiblingIndex < pages.Min(p => p.SceneObject.SiblingIndex));
        Assert.False(cover.SceneObject.ActiveSelf);
        var loading = root.loadingPanel!;
        Assert.NotNull(loading.canvasGroup);
        Assert.Same(loading.progressText!.SceneObject.Parent, loading.downloadTextContainer);
        // The bar must run from 0 to 1 and start empty, so a progress fraction can be assigned to
        // it without scaling.
        Assert.Equal((0f, 1f, 0f), (loading.progressBar!.MinValue, loading.progressBar.MaxValue, loading.progressBar.Value));
        Assert.False(root.noInternetPopup!.SceneObject.ActiveSelf);
        Assert.NotNull(root.noInternetPopup.okButton);
    }

    [Fact]
    public void ConsentPanels_HaveFivePagesTwoSwitches_AndEveryControlCallsItsOperation()
    {
        var clone = Resources.Load<Template>("Prefab/__Plugin/GDPR/PanelGDPR")!.Instantiate()!;
        var gdpr = clone.GetComponent<GDPRPrefab>()!;

        var pages = new[] { gdpr.PanelIntroduction, gdpr.PanelDetail, gdpr.PanelDataSetting, gdpr.PanelDataLimited, gdpr.PanelWarningButton };
        // the pages sit in the area that scrolls over the dimmed root
        var scroll = gdpr.PanelsRoot!.SceneObject.GetComponent<ScrollView>()!;
        // A page placed outside the scroll content would not move with it, so each parent is
        // checked by identity.
        Assert.All(pages, p => Assert.Same(scroll.Content!.SceneObject, p!.SceneObject.Parent));
        Assert.All(new[] { gdpr.SocialOn, gdpr.SocialOff, gdpr.OthersOn, gdpr.OthersOff }, Assert.NotNull);
        // Hidden pages count as well, hence includeInactive; without it the buttons of pages not
        // shown at the start would be missed.
        var buttons = new List<Button>();
        clone.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
            b.OnClick.Invoke();
        // The handlers are invoked with false directly, which is why the two switch entries
        // expected below end in "False".
        var toggles = new List<Toggle>();
        clone.GetComponentsInChildren(toggles, includeInactive: true);
        foreach (var t in toggles)
            t.OnValueChanged.Invoke(false);

        Assert.Equal(2, toggles.Count);
        // Calls holds one entry for each operation reached, with its argument after a blank.
        // Sorting makes the order of the buttons irrelevant but keeps duplicates, so
        // OnClosePressed must come from exactly two controls, and a control wired twice or not at
        // all changes the list.
        Assert.Equal(
            [
                "ANIM_PlayAnimPanelDataLimitedToPanelDataSetting", "ANIM_PlayAnimPanelDetailToPanelDataSetting", "ANIM_PlayAnimPanelIntroToPanelDetail",
                "ANIM_PlayAnimPanelWarningToPanelPanelDataSetting", "OnAcceptPressed", "OnClosePressed", "OnClosePressed",
                "UI_AnalyticsAdvertisingSupportSwitchPressed False", "UI_DataSettingConfirmPressed", "UI_HyperlinkPressed https://quarn.example/privacy",
                "UI_SocialSwitchPressed False",
            ],
            gdpr.Calls.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ConsentPanels_EveryText_HasACopyIdOfTheCopyFiles_ButTheBodyWrittenForTheSwitches()
    {
        var clone = Resources.Load<Template>("Prefab/__Plugin/GDPR/PanelGDPR")!.Instantiate()!;
        var gdpr = clone.GetComponent<GDPRPrefab>()!;
        var captions = new List<CopyCaption>();
        clone.GetComponentsInChildren(captions, includeInactive: true);
        var texts = new List<TextGraphic>();
        clone.GetComponentsInChildren(texts, includeInactive: true);

        // A caption's id must be one of copyIds, which the copy file test in turn ties to both
        // languages; together they ensure that the caption has a text in each.
        Assert.All(captions, c => Assert.Contains(c.copyId, copyIds));
        Assert.All(captions, c => Assert.NotNull(c.Target));
        // Equal counts before and after Distinct mean that no two captions share an id.
        Assert.Equal(captions.Count, captions.Select(c => c.copyId).Distinct().Count());
        // A text is covered when some caption targets that very object. Exactly one may be left
        // over, the body of the limited-data page; a new text without a caption makes
        // Assert.Single fail.
        var uncovered = texts.Where(t => !captions.Any(c => c.Target == t)).ToList();
        Assert.Same(gdpr.PanelDataLimited!.SceneObject.Find("Text")!.GetComponent<TextGraphic>(), Assert.Single(uncovered));
    }

    [Theory]
    [InlineData("Copy/copy_ENG")]
    [InlineData("Copy/copy_IDN")]
    public void CopyFiles_HoldEveryIdTheSystemUses_OnceEach(string path)
    {
        using var doc = JsonDocument.Parse(Resources.Load<TextAsset>(path)!.Text);

        // GetProperty throws when an entry lacks its id or copy, so an incomplete entry fails here
        // already.
        var entries = doc.RootElement.GetProperty("contents").EnumerateArray()
            .Select(e => (Id: e.GetProperty("id").GetString()!, Copy: e.GetProperty("copy").GetString()!)).ToList();

        // Both sides are sorted but not made distinct, so a missing, an extra and a doubled id
        // each make the sequences differ. The order inside the file does not matter.
        Assert.Equal(copyIds.Order(StringComparer.Ordinal), entries.Select(e => e.Id).Order(StringComparer.Ordinal));
        Assert.All(entries, e => Assert.False(string.IsNullOrWhiteSpace(e.Copy)));
    }

    [Theory]
    [InlineData("SFX_PopupOpen")]
    [InlineData("SFX_PopupClose")]
    [InlineData("SFX_OKButton")]
    [InlineData("SFX_Buy")]
    [InlineData("SFX_Upgrade")]
    [InlineData("SFX_Milestone")]
    [InlineData("SFX_Claim")]
    [InlineData("SFX_Refuse")]
    [InlineData("BGM")]
    public void EverySoundOfTheCatalog_LoadsAsAClip(string name)
    {
        var clip = Resources.Load<AudioClip>("Audio/" + name)!;

        // The range refuses clips that are practically empty or far too long. It holds for the
        // music as well, whose lower limit is set in the next test.
        Assert.InRange(clip.Length, 0.05f, 30f);
        // One sample beyond 1000 in either direction is enough, which a silent file does not have.
        // Widening to int first keeps Math.Abs from overflowing on the lowest value of a narrower
        // sample type.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
    }

    [Fact]
    public void Effects_SoundDifferent_AndTheMusicLoopIsLong()
    {
        // The two popup sounds are not in this list, so they may share samples with another
        // effect.
        string[] effects = ["SFX_OKButton", "SFX_Buy", "SFX_Upgrade", "SFX_Milestone", "SFX_Claim", "SFX_Refuse"];
        // The sample arrays are turned into Base64 text below because Distinct compares strings by
        // content but arrays by reference.
        var clips = effects.Select(n => Resources.Load<AudioClip>("Audio/" + n)!).ToList();

        // no two effects are the same clip, in length or in samples
        Assert.Equal(effects.Length, clips.Select(c => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan()))).Distinct().Count());
        // With the upper limit of the catalog test, the music's length has to lie between 20 and
        // 30.
        Assert.True(Resources.Load<AudioClip>("Audio/BGM")!.Length >= 20, "the music repeats too soon");
    }

    [Fact]
    public void StartBundles_HoldThePopupAtlasAndTheBuildingTable()
    {
        var atlas = Bundle("atlas").LoadAsset<SpriteAtlas>("Popup")!;
        var table = Bundle("db").LoadAsset<TextAsset>("Building")!;

        Assert.Contains("RoundRect", atlas.SpriteNames);
        // Only the outer shape is checked: an array with at least one row. The columns are left to
        // the code that reads the table.
        using var rows = JsonDocument.Parse(table.Text);
        Assert.Equal(JsonValueKind.Array, rows.RootElement.ValueKind);
        Assert.True(rows.RootElement.GetArrayLength() > 0);
    }

    /// <summary>
    /// Single throws when no loaded bundle has the name and also when two have it, so a bundle left
    /// over from another test is noticed.
    /// </summary>
    private static ContentBundle Bundle(string name) => ContentBundle.LoadedBundles.Single(b => b.Name == name);

    /// <summary>
    /// The filter runs again at each reading, so it must be read after the step under test;
    /// messages logged later are not seen.
    /// </summary>
    private IEnumerable<LogMessage> Problems => log.Lines.Where(m => m.Level >= LogLevel.Warning);
}
