using Game;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The faults a player answers with the no-internet popup's button: the app's composition runs in this process on
/// a stepped headless host, the backend's fault injection takes the service away, the button is clicked with the
/// mouse, and the service comes back.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class NoInternetPopupTests
{
    private const string HeaderFailed = "MgrDownload: The content header";
    private const string TimeFailed = "GetCurrentTime fail";

    [Fact]
    public async Task ContentServerDownAtStart_PopupRetries_AndTheGameStartsOnceItIsBack()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        string header = $"/android/live/{ContentServer.Version}/onlineAssets.txt";
        await backend.FaultAsync(header, status: 500);
        using var game = new InProcessGame(backend);

        game.RunUntil(() => game.PopupWaiting, "the no-internet popup after the failed header");
        Assert.Equal(1, game.Count(HeaderFailed));
        Assert.Contains("treated as a failed fetch", game.LogText);
        Assert.False(game.Main.gameReady);
        Assert.True(game.Panel.SceneObject.ActiveSelf);

        // Now no answer at all: the press asks again, which fails again and brings the popup back.
        backend.Fault(header, drop: true);
        game.ClickPopupButton();
        game.RunUntil(() => game.Count(HeaderFailed) == 2 && game.PopupWaiting, "a second header request and the popup again");
        Assert.False(game.Main.gameReady);

        backend.ResetFaults();
        game.ClickPopupButton();
        game.RunUntil(() => game.FullyReady, "the ready game once the content server is back");

        Assert.Equal(2, game.Count(HeaderFailed));
        Assert.Contains("could not be fetched", game.LogText);
        Assert.False(game.Popup.SceneObject.ActiveInHierarchy);
        Assert.True(game.Main.gameReady);
    }

    [Fact]
    public async Task TimeRequestFailing_PanelStaysAndPopupAsksAgain_PanelFadesOnceItSucceeds()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // The clock reads the backend's home page; only no answer at all counts as a failed request.
        await backend.FaultAsync("/", drop: true);
        using var game = new InProcessGame(backend);

        game.RunUntil(() => game.Count(TimeFailed) == 1 && game.PopupWaiting, "the no-internet popup after the failed time request");
        Assert.True(game.Main.gameReady);
        Assert.False(TimeManager.IS_TIME_ON_SYNC);
        Assert.False(game.Main.serviceLocator!.IsFinished);
        Assert.True(game.Panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, game.Panel.canvasGroup!.Alpha);

        game.ClickPopupButton();
        game.RunUntil(() => game.Count(TimeFailed) == 2 && game.PopupWaiting, "a second time request and the popup again");
        Assert.True(game.Panel.SceneObject.ActiveSelf);
        Assert.False(TimeManager.IS_TIME_ON_SYNC);

        backend.ResetFaults();
        game.ClickPopupButton();
        game.RunUntil(() => game.FullyReady, "the loading panel faded out once the time request succeeds");

        Assert.Equal(2, game.Count(TimeFailed));
        Assert.Contains("GetCurrentTime success", game.LogText);
        Assert.Equal(0f, game.Panel.canvasGroup.Alpha);
        Assert.False(game.Popup.SceneObject.ActiveInHierarchy);
    }
}
