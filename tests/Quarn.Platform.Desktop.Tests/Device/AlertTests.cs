namespace Quarn.Platform.Desktop.Tests.Device;

public sealed class AlertTests
{
    [Fact]
    public void DismissedAlert_ClearsTheAlertFlagThroughMain()
    {
        using var f = new DeviceFixture();

        f.Wrapper.ShowAlert("Internet Status", "Available");

        Assert.Equal([("Internet Status", "Available")], f.Presenter.Alerts);
        f.Host.Run(0.5);
        Assert.True(f.Wrapper.IsShowingNativeAlert());

        f.Presenter.DismissTop();
        f.WaitFor("OnNativeAlertClicked");
        Assert.False(f.Wrapper.IsShowingNativeAlert());
        Assert.Empty(f.Presenter.Alerts);
    }

    [Fact]
    public void BackButton_ClosesTheTopAlertFirst_ThenReachesTheGame()
    {
        using var f = new DeviceFixture();
        f.Wrapper.ShowAlert("First", "a");
        f.Wrapper.ShowNoInternetPopUp();

        f.Plugin.PressBack();
        Assert.Equal([("First", "a")], f.Presenter.Alerts);
        f.Plugin.PressBack();
        f.Plugin.PressBack();

        Assert.Equal(["1", "1"], f.WaitFor("OnNativeAlertClicked", 2));
        Assert.Equal(["1"], f.WaitFor("OnBackButtonPressed"));
        Assert.Empty(f.Presenter.Alerts);
    }
}
