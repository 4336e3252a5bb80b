/*
 * Drives the consent panels through their button handlers and checks the visible page, the saved
 * record and the slide between pages. ShowSettings brings a fixture to the settings page; each
 * test then flips switches, confirms or closes, and runs host frames where an animation has to
 * finish. The wording test also swaps the resource root for the repository's content and compares
 * the label with the JSON copy files there.
 */
using System.Text.Json;
using QuarnEngine.Content;
using QuarnEngine.UI;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the resource
/// root and the shared store are static.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ConsentPanelTests
{
    /// <summary>
    /// Init must come before Show, since it is Init that gives the manager its prefab. The caller
    /// owns the fixture and disposes it.
    /// </summary>
    private static ConsentFixture ShowSettings()
    {
        var f = new ConsentFixture();
        f.Init(shouldCheck: true, affectedArea: true);
        f.Prefab.Show(GDPRPopupShowSource.ButtonSetting);
        return f;
    }

    [Fact]
    public void OnlySocialOff_ThenConfirm_SlidesToDataLimited_WithoutSaving()
    {
        using var f = ShowSettings();

        f.Prefab.UI_SocialSwitchPressed(false);
        f.Prefab.UI_DataSettingConfirmPressed();
        // Gives the slide time to end; the previous page is expected to be inactive only
        // afterwards.
        f.Host.Run(0.5);

        Assert.True(f.Prefab.SocialOff!.ActiveSelf);
        Assert.False(f.Prefab.SocialOn!.ActiveSelf);
        Assert.True(f.Prefab.PanelDataLimited!.SceneObject.ActiveSelf);
        Assert.False(f.Prefab.PanelDataSetting!.SceneObject.ActiveSelf);
        // Confirming with a switch off leads to the limited page first, so nothing may be stored
        // yet.
        Assert.Null(f.Stored);
    }

    [Theory]
    [InlineData(false, true, GDPRPrefab.LIMITED_SOCIAL)]
    [InlineData(true, false, GDPRPrefab.LIMITED_OTHERS)]
    [InlineData(false, false, GDPRPrefab.LIMITED_BOTH)]
    public void DataLimitedPage_NamesWhatTheSwitchesTurnedOffLimit(bool socialOn, bool othersOn, string copyId)
    {
        // The root is static and would leak into later tests, so it is kept here and put back in
        // the finally block even when an assertion fails.
        var builtIn = Resources.Root;
        Resources.Root = Path.Combine(RepositoryRoot(), "content", "resources");
        try
        {
            using var f = ShowSettings();
            f.Prefab.UI_SocialSwitchPressed(socialOn);
            f.Prefab.UI_AnalyticsAdvertisingSupportSwitchPressed(othersOn);
            f.Prefab.UI_DataSettingConfirmPressed();

            // No frame has run since the confirm, so the text has to be set by the press itself
            // and not at the end of the slide.
            var shown = f.Prefab.PanelDataLimited!.SceneObject.Find("Text")!.GetComponent<Label>()!.Text;
            var english = ShippedCopy("ENG");
            Assert.Equal(english[copyId], shown);
            // each case has its own wording, in both languages
            var indonesian = ShippedCopy("IDN");
            string[] ids = [GDPRPrefab.LIMITED_SOCIAL, GDPRPrefab.LIMITED_OTHERS, GDPRPrefab.LIMITED_BOTH];
            Assert.Equal(3, ids.Select(i => english[i]).Distinct().Count());
            Assert.Equal(3, ids.Select(i => indonesian[i]).Distinct().Count());
        }
        finally
        {
            Resources.Root = builtIn;
        }
    }

    private static Dictionary<string, string> ShippedCopy(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "resources", "Copy", $"copy_{language}.json")));
        // ToDictionary throws on a repeated id, so a duplicate entry in a copy file fails the test
        // too.
        return doc.RootElement.GetProperty("contents").EnumerateArray().ToDictionary(e => e.GetProperty("id").GetString()!, e => e.GetProperty("copy").GetString()!);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the build output folder until the solution file is found, so the depth of
        // that folder does not matter. Past the drive root, Parent is null and the loop ends in
        // the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("no Quarn.slnx above the test's folder");
    }

    [Fact]
    public void OthersSwitch_GivesOrWithdrawsThreeConsentsTogether_AndCloseSavesThem()
    {
        using var f = ShowSettings();

        f.Prefab.UI_AnalyticsAdvertisingSupportSwitchPressed(false);
        f.Prefab.OnClosePressed();

        var saved = f.Stored!;
        // The OR is false only if all three flags are off, so one consent left on fails the test.
        Assert.False(saved.analyticsEnabled || saved.advertisingEnabled || saved.supportEnabled);
        // The social consent has its own switch and must keep its value.
        Assert.True(saved.facebookEnabled);
        Assert.True(f.Prefab.OthersOff!.ActiveSelf);
    }

    [Fact]
    public void Slide_LandsExactlyAtRest_AndASecondRequestWhileMovingIsIgnored()
    {
        using var f = ShowSettings();
        var rest = f.Prefab.PanelDataLimited!.AnchoredPosition;

        f.Prefab.ANIM_PlayAnimPanelDataSettingToPanelDataLimited();
        // One short frame puts the panel mid-slide, which the next assertion confirms before the
        // second request is made.
        f.Host.StepFrame(0.05f);
        Assert.NotEqual(rest, f.Prefab.PanelDataLimited.AnchoredPosition);
        f.Prefab.ANIM_PlayAnimPanelDataLimitedToPanelDataSetting();
        // At 7 frames per second a step is about 0.14 s. Such coarse steps would show a slide that
        // stops short of its target or runs past it.
        f.Host.Run(0.5, fps: 7);

        Assert.False(f.Prefab.isAnimating);
        Assert.True(f.Prefab.PanelDataLimited.SceneObject.ActiveSelf);
        Assert.False(f.Prefab.PanelDataSetting!.SceneObject.ActiveSelf);
        Assert.Equal(rest, f.Prefab.PanelDataLimited.AnchoredPosition);
        // The hidden page must return to rest as well, or it would be out of place when shown
        // again.
        Assert.Equal(rest, f.Prefab.PanelDataSetting.AnchoredPosition);
    }
}
