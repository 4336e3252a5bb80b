/*
 * Checks how the device plugin's messages reach the scene object "Main": under which name, with
 * which value, and not before a later frame. The rest deals with links: which texts count as the
 * app's own, and that an own link is delivered unchanged while a foreign one is not. The theories
 * take their rows from Triggers and ProductsOnSale, and each delivery test builds its own
 * DeviceFixture.
 */
using QuarnEngine;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class DeviceMessageTests
{
    /// <summary>
    /// A row holds a label for the failure text, the action, the message expected and its value. In
    /// "notice opened" the delay is 60 s and the clock moves two minutes, so the notice is due when
    /// the frame runs. Its id is 1 and its type 2, so the expected "2" can only be the type.
    /// </summary>
    public static TheoryData<string, Action<DeviceFixture>, string, string> Triggers => new()
    {
        { "alert dismissed", f => { f.Wrapper.ShowAlert("Test", "Showing Alert"); f.Presenter.DismissTop(); }, "OnNativeAlertClicked", "1" },
        { "back button", f => { f.Host.Input.KeyDown(Key.Escape); f.Host.StepFrame(); }, "OnBackButtonPressed", "1" },
        { "share", f => f.Wrapper.ShareLink("Test Title", "https://example.org"), "OnShareSuccess", "1" },
        { "bad share", f => f.Wrapper.ShareTo((ShareType)9, "T", "M", ""), "OnShareFailed", "0" },
        { "storage permission", f => f.Wrapper.RequestStoragePermission(), "OnPermissionRequested", "1" },
        { "notice opened", f => { f.Wrapper.ScheduleLocalNotifications(OneNotification(type: 2), 0); f.Clock.Advance(TimeSpan.FromMinutes(2)); f.Host.StepFrame(); f.Presenter.OpenNotice(); }, "OnReceivedLocalNotification", "2" },
        { "silent push", f => f.Plugin.ReceiveSilentPush("{\"gift\":\"5\"}"), "OnReceivedSilentPush", "{\"gift\":\"5\"}" },
        { "opened by link", f => f.Plugin.ReceiveUrl("quarn://openStore"), "OnReceiveURLScheme", "quarn://openStore" },
        { "sign-in", f => f.Wrapper.SignInToPlatformService(false), "OnPlatformServiceSignedIn", "1" },
        { "cloud save", f => f.Wrapper.LoadGoogleCloudSave("CloudSaveName"), "OnGoogleCloudSaveFinished", "{\"type\":3,\"data\":\"\"}" },
    };

    /// <summary>
    /// The arrays run in parallel, with index 0 of each describing the same notification, so they
    /// must stay equally long.
    /// </summary>
    internal static LocalNotificationWrapper OneNotification(int id = 1, int type = 1, double delay = 60) => new()
    {
        ids = [id],
        types = [type],
        titles = ["Quarn"],
        messages = ["Your money waits"],
        delays = [delay],
        androidChannelId = "quarnframework.channel.id",
        androidChannelName = "QuarnFrameworkChannel",
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Message_ReachesTheBehaviourOfMainByName_OnALaterFrame(string what, Action<DeviceFixture> trigger, string message, string value)
    {
        using var f = new DeviceFixture();

        trigger(f);

        // No frame has run since the trigger returned, so a message found here would have been
        // delivered from inside the call. The label tells which row failed.
        Assert.True(f.Main.Of(message).Count == 0, $"{what}: {message} arrived inside the call");
        Assert.Equal([value], f.WaitFor(message));
    }

    [Fact]
    public void Message_WithoutAnActiveMain_IsDroppedWithALogLine()
    {
        using var f = new DeviceFixture();
        // The object still exists but is inactive, and that alone must be enough to stop delivery.
        f.Main.SceneObject.SetActive(false);

        f.Plugin.PressBack();
        // Gives a queued message several frames to arrive, so an empty list means it was dropped
        // and is not merely late.
        f.Host.Run(0.1);

        Assert.Empty(f.Main.Received);
        Assert.Contains(f.Logs, l => l.Text.Contains("OnBackButtonPressed") && l.Text.Contains("Main"));
    }

    public static TheoryData<string> ProductsOnSale
    {
        get
        {
            // The ids come from the store's own options, read here without a configuration, so a
            // product added to those defaults gets its link tested with no change here.
            var options = QuarnPlatform.Desktop.Store.DesktopStoreOptions.FromConfiguration(null, Path.GetTempPath(), new QuarnPlatform.Desktop.Store.HeadlessPurchaseSheet());
            var ids = new TheoryData<string>();
            foreach (var product in options.Products)
                ids.Add(product.Id);
            return ids;
        }
    }

    [Theory]
    [MemberData(nameof(ProductsOnSale))]
    public void PurchaseLink_OfEveryProductOnSale_IsPassedOnAsItStands(string id)
    {
        using var f = new DeviceFixture();

        f.Plugin.ReceiveUrl("quarn://purchase:" + id);

        Assert.Equal(["quarn://purchase:" + id], f.WaitFor("OnReceiveURLScheme"));
    }

    /// <summary>
    /// The scheme is matched in either case but must be whole, as "quarnx" shows. It needs "://"
    /// and some text after it, and a space, line break or control character anywhere rules the link
    /// out.
    /// </summary>
    [Theory]
    [InlineData("quarn://purchase:tolvikcon", true)]
    [InlineData("QUARN://openStore", true)]
    [InlineData("quarn://purchase:123", true)]
    [InlineData("quarn://", false)]
    [InlineData("quarn:purchase:tolvikcon", false)]
    [InlineData("quarnx://purchase:tolvikcon", false)]
    [InlineData("https://purchase:tolvikcon", false)]
    [InlineData("quarn://purchase:tolvik con", false)]
    [InlineData("quarn://purchase:tolvikcon\n", false)]
    [InlineData("quarn://purchase:\u0000", false)]
    [InlineData("", false)]
    public void OwnLinkGrammar_TakesTheSchemeAndPrintableText(string url, bool own)
    {
        Assert.Equal(own, DesktopDevicePlugin.IsOwnLink(url, "quarn"));
        Assert.False(DesktopDevicePlugin.IsOwnLink("quarn://" + new string('a', DesktopDevicePlugin.MaxLinkLength), "quarn"));
    }

    [Fact]
    public void LinkOfAnotherScheme_IsNotPassedOn()
    {
        using var f = new DeviceFixture();

        f.Plugin.ReceiveUrl("https://example.org/x");
        // Leaves time for a message to arrive, since checking straight after the call would pass
        // in any case.
        f.Host.Run(0.1);

        Assert.Empty(f.Main.Of("OnReceiveURLScheme"));
    }
}
