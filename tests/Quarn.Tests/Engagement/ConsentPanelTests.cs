using QuarnFramework.Engagement;

namespace Quarn.Tests.Engagement;

public sealed class ConsentPanelTests
{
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
        f.Host.Run(0.5);

        Assert.True(f.Prefab.SocialOff!.ActiveSelf);
        Assert.False(f.Prefab.SocialOn!.ActiveSelf);
        Assert.True(f.Prefab.PanelDataLimited!.SceneObject.ActiveSelf);
        Assert.False(f.Prefab.PanelDataSetting!.SceneObject.ActiveSelf);
        Assert.Null(f.Stored);
    }

    [Fact]
    public void OthersSwitch_GivesOrWithdrawsThreeConsentsTogether_AndCloseSavesThem()
    {
        using var f = ShowSettings();

        f.Prefab.UI_AnalyticsAdvertisingSupportSwitchPressed(false);
        f.Prefab.OnClosePressed();

        var saved = f.Stored!;
        Assert.False(saved.analyticsEnabled || saved.advertisingEnabled || saved.supportEnabled);
        Assert.True(saved.facebookEnabled);
        Assert.True(f.Prefab.OthersOff!.ActiveSelf);
    }

    [Fact]
    public void Slide_LandsExactlyAtRest_AndASecondRequestWhileMovingIsIgnored()
    {
        using var f = ShowSettings();
        var rest = f.Prefab.PanelDataLimited!.AnchoredPosition;

        f.Prefab.ANIM_PlayAnimPanelDataSettingToPanelDataLimited();
        f.Host.StepFrame(0.05f);
        Assert.NotEqual(rest, f.Prefab.PanelDataLimited.AnchoredPosition);
        f.Prefab.ANIM_PlayAnimPanelDataLimitedToPanelDataSetting();
        f.Host.Run(0.5, fps: 7);

        Assert.False(f.Prefab.isAnimating);
        Assert.True(f.Prefab.PanelDataLimited.SceneObject.ActiveSelf);
        Assert.False(f.Prefab.PanelDataSetting!.SceneObject.ActiveSelf);
        Assert.Equal(rest, f.Prefab.PanelDataLimited.AnchoredPosition);
        Assert.Equal(rest, f.Prefab.PanelDataSetting.AnchoredPosition);
    }
}
