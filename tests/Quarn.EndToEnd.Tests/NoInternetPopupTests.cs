using Game;

namespace Quarn.EndToEnd.Tests;

/// <summary>
/// The faults a player answers with the no-internet popup's button: the app's composition runs in this process on
/// a stepped headless host, the backend's fault injection takes the service away, the button is clicked with the
/// mouse, and the service comes back.
/// </summary>
public sealed class NoInternetPopupTests
{
    private const string HeaderFailed = "MgrDownload: The content header";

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
}
