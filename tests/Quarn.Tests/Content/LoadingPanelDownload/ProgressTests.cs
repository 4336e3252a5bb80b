/*
 * Drives the loading panel through a ContentScope and reads its bar, label and visibility. Boot
 * runs a whole loading, while StepFrame and Run on the host move time in small steps, for states
 * that exist only before the download or in the middle of the fade.
 */
using Game;
using QuarnEngine.Tweening;

namespace QuarnTests.Content.LoadingPanelDownload;

/// <summary>The progress bar, the percentage on the label, the end of the loading and the fade.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ProgressTests : IDisposable
{
    private readonly ContentScope scope = new();

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData(1.0, "100.00 %")]
    public void FinishedDownload_ShowsTheShareOfTheListedSizes(double listedSizeFactor, string text)
    {
        // With factor 1.0 the header lists the true sizes, 40,000 and 60,000 bytes, so the
        // finished share is exactly 1.
        scope.ServeBundle("a", "1", size: 40_000, listedSizeFactor: listedSizeFactor);
        scope.ServeBundle("b", "1", size: 60_000, listedSizeFactor: listedSizeFactor);

        Assert.True(scope.Boot());

        Assert.Equal(1f, scope.Panel.progressBar!.Value);
        Assert.Equal(text, scope.Panel.progressText!.Text);
        Assert.False(scope.Panel.downloadTextContainer!.ActiveSelf);
        Assert.False(scope.Panel.active);
    }

    [Fact]
    public void BeforeTheDownload_NoBarOrPercentageShows_AndThePanelKeepsOutOfSightUnderTheConsentPanels()
    {
        bool consentUp = true;
        // The panel asks this again as frames pass: alpha is 0 while it returns true and 1 one
        // frame after it turns false.
        scope.Panel.CoveredBeforeStart = () => consentUp;
        scope.Host.StepFrame();
        Assert.Equal(0f, scope.Panel.canvasGroup!.Alpha);
        Assert.False(scope.Panel.progressBar!.SceneObject.ActiveSelf);
        Assert.False(scope.Panel.downloadTextContainer!.ActiveSelf);
        consentUp = false;
        scope.Host.StepFrame();
        Assert.Equal(1f, scope.Panel.canvasGroup.Alpha);

        // the header held back: the bar starts empty and says so while the download has not begun
        scope.ServeBundle("a", "1");
        // The 1.5 s delay keeps the header away during the single frame stepped after Init;
        // without it the download could already have begun.
        scope.Fault("onlineAssets.txt", delayMs: 1500);
        scope.Panel.Init(null, null);
        scope.Host.StepFrame();
        Assert.True(scope.Panel.progressBar.SceneObject.ActiveSelf);
        Assert.Equal(0f, scope.Panel.progressBar.Value);
        Assert.Equal("0.00 %", scope.Panel.progressText!.Text);
        Assert.True(scope.Panel.downloadTextContainer.ActiveSelf);
    }

    [Fact]
    public void HeaderUnderstatingTheSizes_StopsEachTransferAtItsListedSize_AndRecordsNothing()
    {
        // Half of the true sizes is listed, 20,000 and 30,000 bytes. The downloaded count must
        // therefore stay close to 50,000 instead of reaching 100,000, and the cut files fail
        // without being recorded.
        scope.ServeBundle("a", "1", size: 40_000, listedSizeFactor: 0.5);
        scope.ServeBundle("b", "1", size: 60_000, listedSizeFactor: 0.5);

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.InRange(scope.Panel.downloaded, 0, 50_050);
        Assert.InRange(scope.Panel.progressBar!.Value, 0f, 1f);
        Assert.Null(scope.DeviceFile("a"));
        Assert.Null(scope.SavedCrc("a"));
        Assert.Null(scope.SavedCrc("b"));
    }

    [Fact]
    public void NothingToDownload_FinishesAtOnce_WithoutSavingTheList()
    {
        scope.ServeBundle("a", "1");
        Assert.True(scope.Boot());
        scope.Restart();
        // Writes the saved list by hand with the listed checksum, so nothing is due, plus a "mark"
        // field. Finding the mark after the boot shows that the list was not written anew.
        new QuarnFramework.Core.SaveDataManager().SetString(Parameter.BUNDLE_CRC_KEY, $$"""{"files":[{"fileName":"a","crc":"{{scope.ListedCrc("a")}}"}],"mark":1}""");

        Assert.True(scope.Boot());

        Assert.Empty(scope.Started);
        Assert.Contains("mark", new QuarnFramework.Core.SaveDataManager().GetString(Parameter.BUNDLE_CRC_KEY));
        Assert.False(scope.Panel.downloadTextContainer!.ActiveSelf);
    }

    /// <summary>
    /// The fraction is multiplied by 100 and not capped, so 1.25 gives 125.00 %.
    /// </summary>
    [Theory]
    [InlineData(0.4567, "45.67 %")]
    [InlineData(0.0, "0.00 %")]
    [InlineData(1.25, "125.00 %")]
    public void Percent_HasTwoDecimals(double fraction, string expected) =>
        Assert.Equal(expected, LoadingPanel.Percent(fraction));

    [Fact]
    public void FadeOut_TakesHalfASecond_ThenDeactivatesThePanel()
    {
        scope.ServeBundle("a", "1");
        Assert.True(scope.Boot());

        scope.Panel.FadeOut();
        // After 0.25 s the fade must be partly done; a further 0.3 s makes 0.55 s, just past its
        // end.
        scope.Host.Run(0.25);
        float halfway = scope.Panel.canvasGroup!.Alpha;
        Assert.True(scope.Panel.SceneObject.ActiveSelf);
        scope.Host.Run(0.3);

        Assert.InRange(halfway, 0.01f, 0.99f);
        Assert.Equal(0f, scope.Panel.canvasGroup.Alpha);
        Assert.False(scope.Panel.SceneObject.ActiveSelf);
    }
}
