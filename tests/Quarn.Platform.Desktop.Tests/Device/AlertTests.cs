/*
 * Follows an alert from the native wrapper to the presenter and back: closing it sends
 * OnNativeAlertClicked to "Main", after which the wrapper's flag is down. Two tests close alerts
 * on the fixture's recording presenter, and the third builds its plugin with no presenter at all.
 */
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class AlertTests
{
    [Fact]
    public void DismissedAlert_ClearsTheAlertFlagThroughMain()
    {
        using var f = new DeviceFixture();

        f.Wrapper.ShowAlert("Internet Status", "Available");

        Assert.Equal([("Internet Status", "Available")], f.Presenter.Alerts);
        // Half a second of frames with nobody dismissing the alert: the flag must not lapse with
        // time.
        f.Host.Run(0.5);
        Assert.True(f.Wrapper.IsShowingNativeAlert());

        f.Presenter.DismissTop();
        f.WaitFor("OnNativeAlertClicked");
        Assert.False(f.Wrapper.IsShowingNativeAlert());
        Assert.Empty(f.Presenter.Alerts);
    }

    [Fact]
    public void BackButton_ClosesTheAlertsInArrivalOrder_ThenReachesTheGame()
    {
        using var f = new DeviceFixture();
        f.Wrapper.ShowAlert("First", "a");
        f.Wrapper.ShowNoInternetPopUp();

        f.Host.Input.PressKey(Key.Escape);
        // The first Escape took the older alert. The second closes this one, and the third finds
        // none left and so counts as the back button.
        Assert.Equal([("No Internet", "No Internet Connection")], f.Presenter.Alerts);
        f.Host.Input.PressKey(Key.Escape);
        f.Host.Input.PressKey(Key.Escape);

        Assert.Equal(["1", "1"], f.WaitFor("OnNativeAlertClicked", 2));
        Assert.Equal(["1"], f.WaitFor("OnBackButtonPressed"));
        Assert.Empty(f.Presenter.Alerts);
    }

    [Fact]
    public void WithoutAWindow_AlertsAreLoggedAndClosed_SoTheAlertFlagComesDown()
    {
        using var host = new HeadlessHost();
        // No Presenter is set, so nobody can dismiss the alert and its closing message has to come
        // unprompted.
        var plugin = new DesktopDevicePlugin(new() { BackendAddress = () => null, ProbePeriodSeconds = 3600 });
        var wrapper = new NativeWrapper(new DesktopDeviceBridge(plugin), "com.quarnstudio.tycoon", "");
        var main = new SceneObject("Main").AddComponent<MainRecorder>();
        main.Wrapper = wrapper;
        wrapper.Init(main, _ => { });

        wrapper.ShowAlert("Internet Status", "Unavailable");

        Assert.True(host.RunUntil(() => !wrapper.IsShowingNativeAlert()));
        Assert.Equal(["1"], main.Of("OnNativeAlertClicked"));
    }
}
