/*
 * Covers what Init decides at launch from two flags and the stored decision. With no check it
 * starts the game and saves nothing; outside the area it saves full consent and starts; inside the
 * area it either honours a saved decision or shows the introduction and holds the start until the
 * player accepts. GameStarts is read without running frames, so the start callback has to fire
 * within Init or the button press.
 */
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class ConsentStartTests
{
    /// <summary>
    /// Null stands for a missing key, "{}" parses but holds no decision, and "not json" does not
    /// parse. All three must end in the same question, with firstTimePlaying still true.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("not json")]
    public void NoReadableDecision_InTheArea_AsksAndWaits(string? stored)
    {
        using var f = new ConsentFixture();
        if (stored != null)
            f.Store.SetString("GDPRKey", stored);

        f.Init(shouldCheck: true, affectedArea: true);

        Assert.Equal(0, f.GameStarts);
        Assert.True(f.Prefab.PanelsRoot!.SceneObject.ActiveSelf);
        Assert.True(f.Prefab.PanelIntroduction!.SceneObject.ActiveSelf);
        Assert.True(f.Manager.data.firstTimePlaying);
    }

    [Fact]
    public void SavedDecision_SkipsThePanels_AndKeepsTheChoices()
    {
        using var f = new ConsentFixture();
        // Three consents are saved as false, unlike the values a new player gets, so the last
        // assertion fails if the saved choices are replaced by defaults.
        f.Store.SetString("GDPRKey", """{"firstTimePlaying":false,"affectedArea":true,"analyticsEnabled":false,"supportEnabled":false,"advertisingEnabled":false,"facebookEnabled":true}""");

        f.Init(shouldCheck: true, affectedArea: true);

        Assert.Equal(1, f.GameStarts);
        Assert.False(f.Prefab.PanelsRoot!.SceneObject.ActiveSelf);
        Assert.False(f.Manager.data.analyticsEnabled);
    }

    [Fact]
    public void OutsideTheArea_SavesEveryConsent_AndStarts()
    {
        using var f = new ConsentFixture();

        f.Init(shouldCheck: true, affectedArea: false);

        Assert.Equal(1, f.GameStarts);
        var saved = f.Stored!;
        Assert.False(saved.firstTimePlaying);
        Assert.True(saved.analyticsEnabled && saved.supportEnabled && saved.advertisingEnabled && saved.facebookEnabled);
    }

    [Fact]
    public void NoBackendAnswer_StartsWithoutSaving_SoTheQuestionComesAgain()
    {
        using var f = new ConsentFixture();

        f.Init(shouldCheck: false, affectedArea: false);

        Assert.Equal(1, f.GameStarts);
        // An absent record is what makes a later launch ask; saving defaults here would count as a
        // decision the player never made.
        Assert.Null(f.Stored);
    }

    [Fact]
    public void ClosingWithoutTouchingASwitch_SavesTheValuesShown_AndStartsOnce()
    {
        using var f = new ConsentFixture();
        f.Init(shouldCheck: true, affectedArea: true);

        // No switch was touched, so the record has to come from the initial values, all of them
        // on.
        f.Prefab.OnAcceptPressed();

        Assert.Equal(1, f.GameStarts);
        Assert.False(f.Prefab.PanelsRoot!.SceneObject.ActiveSelf);
        var saved = f.Stored!;
        Assert.True(saved.affectedArea);
        Assert.True(saved.analyticsEnabled && saved.supportEnabled && saved.advertisingEnabled && saved.facebookEnabled);
    }

    [Fact]
    public void ShowFromSettings_OutsideTheArea_OpensThePrivacyPolicyInstead()
    {
        using var f = new ConsentFixture();
        f.Init(shouldCheck: true, affectedArea: false);
        var opened = new List<Uri>();
        // the world's link opener; it ends with the host
        QuarnEngine.Application.UrlOpener = opened.Add;
        f.Prefab.Show(GDPRPopupShowSource.ButtonSetting);

        Assert.Single(opened);
        Assert.False(f.Prefab.PanelsRoot!.SceneObject.ActiveSelf);
    }
}
