using QuarnFramework;
using Microsoft.Playwright;
using QuarnPlatform.Desktop.Engagement;
using QuarnFramework.Engagement;

namespace QuarnEndToEnd.Tests.Dashboard;

/// <summary>
/// What the studio does in the dashboard reaches a game that runs: a gift lands in its inbox, a fault makes it
/// show the no-internet popup, a reply appears in its support conversation. The game runs in this process on a
/// stepped headless host; the browser works on a thread of its own while the game's frames go on.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class DashboardGameTests
{
    /// <summary>Runs browser steps while the game keeps stepping frames, and gives back when they are done.</summary>
    private static async Task Drive(InProcessGame game, Func<Task> browserSteps)
    {
        var steps = Task.Run(browserSteps);
        game.Host.RunUntil(() => steps.IsCompleted, 120, realTimeAllowance: TimeSpan.FromSeconds(90));
        Assert.True(steps.IsCompleted, "the browser steps did not finish in 90 seconds");
        await steps;
    }

    [Fact]
    public async Task AGiftComposedInTheDashboard_ReachesTheRunningGamesInbox()
    {
        ClassStates.ResetAll();
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        using var game = new InProcessGame(backend);
        game.RunUntil(() => game.FullyReady, "the ready game");
        var device = QuarnEngine.Device.UniqueId;
        string notice = "";

        await Drive(game, async () =>
        {
            await browser.SignInAsync();
            await browser.NavigateAsync("Players");
            // The game's device is among the players once it has asked for its referral link.
            await browser.Page.Locator("#devices tr", new() { HasText = device }).GetByRole(AriaRole.Link, new() { Name = "Send a gift" }).ClickAsync();
            Assert.Equal(device, await browser.Page.InputValueAsync("#device"));
            await browser.Page.FillAsync("#title", "Holiday gift");
            await browser.Page.FillAsync("#message", "Thanks for playing!");
            await browser.Page.FillAsync("#reward1", "40,GEM");
            await browser.Page.ClickAsync("#send");
            notice = await browser.OutcomeAsync();
        });
        Assert.Contains("Sent to " + device, notice);

        // The game looks at its inbox again when it comes back from the background.
        game.Host.Pause();
        game.Host.Resume();
        game.RunUntil(() => Quarn.Inbox.Items?.Any(i => i.title == "Holiday gift") == true, "the gift in the game's inbox");
        var gift = Quarn.Inbox.Items!.Single(i => i.title == "Holiday gift");
        Assert.Equal("40,GEM", gift.reward_1);
        Assert.Equal("Thanks for playing!", gift.message);
    }

    [Fact]
    public async Task AFaultSetInTheDashboard_MakesTheGameShowItsNoInternetPopup_AndRemovingItLetsTheGameStart()
    {
        ClassStates.ResetAll();
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        var header = $"/android/live/{ContentServer.Version}/onlineAssets.txt";
        await browser.SignInAsync();
        await browser.NavigateAsync("Faults");
        await browser.Page.FillAsync("#path", header);
        await browser.Page.FillAsync("#status", "503");
        await browser.Page.ClickAsync("#set-fault");
        Assert.Contains("Fault set", await browser.OutcomeAsync());

        using var game = new InProcessGame(backend);
        game.RunUntil(() => game.PopupWaiting, "the no-internet popup while the content header fails");
        Assert.False(game.Main.gameReady);

        await Drive(game, async () =>
        {
            await browser.Page.ClickAsync("#faults button:has-text('Remove')");
            await browser.Page.Locator("#no-faults").WaitForAsync();
        });
        game.ClickPopupButton();
        game.RunUntil(() => game.FullyReady, "the ready game once the fault is removed");
        Assert.True(game.Main.gameReady);
    }

    [Fact]
    public async Task AReplyWrittenInTheDashboard_AppearsInTheGamesSupportConversation()
    {
        ClassStates.ResetAll();
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        using var game = new InProcessGame(backend);
        game.RunUntil(() => game.FullyReady, "the ready game");
        var screen = ((DesktopSupportDesk)PlatformServices.Current.Engagement!.SupportDesk!).Screen;

        // The player opens the conversation from the game and writes.
        game.Main.gameSupport!.trackingHandler!.ShowConversations();
        game.RunUntil(() => screen.Mode == "conversation" && !screen.Status.Contains('…'), "the support conversation open");
        screen.Send("My gems did not arrive");
        game.RunUntil(() => screen.Rows.Any(r => r.Contains("My gems did not arrive", StringComparison.Ordinal)), "the player's message in the conversation");

        const string reply = "Sorry about that! 40 gems are on their way.";
        await Drive(game, async () =>
        {
            await browser.SignInAsync();
            await browser.NavigateAsync("Support");
            var ticket = browser.Page.Locator(".ticket", new() { HasText = "My gems did not arrive" });
            await ticket.Locator("textarea").FillAsync(reply);
            await ticket.Locator("button", new() { HasText = "Send the reply" }).ClickAsync();
            Assert.Contains("Reply sent", await browser.OutcomeAsync());
        });

        game.RunUntil(() => screen.Rows.Any(r => r.Contains(reply, StringComparison.Ordinal)), "support's reply in the game's conversation",
            gameSeconds: SupportScreen.RefreshSeconds * 4);
    }
}
