/*
 * Drives the dashboard of a fresh backend in Chromium through DashboardBrowser, while BackendCalls
 * plays the game client that puts players, tickets and events there. A test starts its backend,
 * seeds it where needed, signs in through the form, and checks the page and, for the store
 * configuration, what a game then receives. Reads such as InnerTextAsync wait for their element,
 * so they can follow a click directly; CountAsync does not wait. Where Chromium is missing,
 * OpenAsync skips the test.
 */
using Microsoft.Playwright;

namespace QuarnEndToEnd.Tests.Dashboard;

/// <summary>The dashboard in a real browser, as the studio's people use it: sign-in, what players wrote, the editors, every page.</summary>
public sealed class DashboardBrowserTests
{
    // Each part would run script if it reached the page as markup rather than text.
    private const string Hostile = "<script>window.__pwned=1;alert('script')</script><img src=x onerror=\"window.__pwned=2;alert('img')\">";

    [Fact]
    public async Task SignIn_WrongKeyIsRefusedClearly_RightKeyOpensTheSession_SignOutEndsIt()
    {
        await using var backend = new Backend();
        await backend.InitializeAsync();
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        var page = browser.Page;

        await browser.SignInAsync("not-the-key");
        Assert.Contains("not the admin key", await page.InnerTextAsync("#problem"));
        // Counting without a wait works here because SignInAsync returns only once the nav or the
        // problem is on the page.
        Assert.Equal(0, await page.Locator("nav").CountAsync());

        await browser.SignInAsync();
        Assert.EndsWith("/dashboard", page.Url);
        Assert.Equal("Health", await page.InnerTextAsync("nav a.active"));
        Assert.DoesNotContain(backend.AdminKey, page.Url);
        // Single fails the test when the cookie is missing or there twice. The session must be out
        // of reach of page script, not sent along from other sites, and must not contain the admin
        // key.
        var session = (await page.Context.CookiesAsync()).Single(c => c.Name == "quarn.dashboard");
        Assert.True(session.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, session.SameSite);
        Assert.DoesNotContain(backend.AdminKey, session.Value);

        await page.ClickAsync("#sign-out");
        // Asks for an inner page by its address, since being sent to the login form there shows
        // that the session has ended, not just that the page changed.
        await page.GotoAsync(browser.Url("/dashboard/support"));
        Assert.Contains("/dashboard/login", page.Url);
        Assert.Equal(1, await page.Locator("#key").CountAsync());
    }

    [Fact]
    public async Task WhatPlayersWrite_IsShownAsText_AndNeverRunsScript()
    {
        await using var backend = new Backend();
        await backend.InitializeAsync();
        using var calls = new BackendCalls(backend);
        // The players table is read at its first row below, so this player needs a score that puts
        // it on top.
        await calls.LeaderboardScoreAsync("hostile-players-device", Hostile, 9_999_999);
        await calls.OpenTicketAsync("hostile-device", Hostile, Hostile);
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        var page = browser.Page;
        await browser.SignInAsync();

        await browser.NavigateAsync("Players");
        // Taken as markup, the tags would vanish from the inner text, so equality with the whole
        // string shows they reached the page as text.
        Assert.Equal(Hostile, await page.Locator("#players td.player-name").First.InnerTextAsync());
        await browser.NavigateAsync("Support");
        Assert.Contains(Hostile, await page.Locator(".ticket").First.InnerTextAsync());
        await browser.NavigateAsync("Analytics");
        // An event arriving while the page watches goes in through the page's script.
        await calls.CollectAsync("hostile-device", "level_up", Hostile);
        var live = page.Locator("#stream tbody tr", new() { HasText = "level_up" });
        await live.WaitForAsync();

        Assert.Contains(Hostile, await live.InnerTextAsync());
        // Either part of Hostile would have set the variable and made this "number". It belongs to
        // the current document, so it speaks for the analytics page; Dialogs has gathered from the
        // earlier pages as well.
        Assert.Equal("undefined", await page.EvaluateAsync<string>("typeof window.__pwned"));
        Assert.Empty(browser.Dialogs);
    }

    [Fact]
    public async Task StoreConfiguration_BadJsonIsRefusedWithItsPlace_TheTextStays_AndTheGameStillGetsTheOldOne()
    {
        await using var backend = new Backend();
        await backend.InitializeAsync();
        using var calls = new BackendCalls(backend);
        var before = (await calls.PostAsync("/liveops/?iap", new { })).GetRawText();
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        var page = browser.Page;
        await browser.SignInAsync();
        await browser.NavigateAsync("Configuration");

        // The doubled comma breaks the JSON. If the store text lacked this exact piece, nothing
        // would change and the check for the refusal would fail.
        var broken = (await page.InputValueAsync("#store")).Replace("\"IAPType2\",", "\"IAPType2\",,", StringComparison.Ordinal);
        await page.FillAsync("#store", broken);
        await page.ClickAsync("#save-store");

        Assert.Contains("was not saved", await page.InnerTextAsync("#problem"));
        Assert.Equal(broken, await page.InputValueAsync("#store"));
        Assert.Equal(before, (await calls.PostAsync("/liveops/?iap", new { })).GetRawText());

        // Takes the extra comma out again and turns 20 into 25 wherever the amount is written this
        // way; the check below looks at IAPType2 alone.
        var fixedText = broken.Replace("\"IAPType2\",,", "\"IAPType2\",", StringComparison.Ordinal).Replace("\"amount\": 20", "\"amount\": 25", StringComparison.Ordinal);
        await page.FillAsync("#store", fixedText);
        await page.ClickAsync("#save-store");
        Assert.Equal("Store configuration saved.", await page.InnerTextAsync("#notice"));
        var after = await calls.PostAsync("/liveops/?iap", new { });
        Assert.Equal(25, after.EnumerateArray().Single(p => p.GetProperty("iapType").GetString() == "IAPType2").GetProperty("amount").GetInt32());
    }

    /// <summary>
    /// Every page through the nav bar, with something on it; the screenshots go to QUARN_DASHBOARD_SHOTS when set
    /// (docs/images is refreshed that way), else to a temporary folder.
    /// </summary>
    [Fact]
    public async Task EveryPage_OpensFromTheNavBar_WithItsContent()
    {
        await using var backend = new Backend();
        await backend.InitializeAsync();
        using var calls = new BackendCalls(backend);
        var session = await calls.DeviceSessionAsync("device-4f21");
        // The referral request puts the device among the players, and the push token below lists
        // it on the Push page.
        await calls.PostAsync("/referral/?shorten", new { device_id = "device-4f21", world = "1" }, session);
        await calls.PostAsync("/push/register", new { device_id = "device-4f21", token = "token-1" }, session);
        var ticket = await calls.OpenTicketAsync("device-4f21", "Gems missing", "I bought gems yesterday but they never arrived.");
        await calls.CollectAsync("device-4f21", "session_start", "{\"session\":3}");
        await calls.CollectAsync("device-4f21", "purchase", "{\"product\":\"tolvikcon\"}");
        await backend.FaultAsync("/leaderboard/?list", status: 503, times: 2);
        // An empty variable counts as unset.
        var shots = Environment.GetEnvironmentVariable("QUARN_DASHBOARD_SHOTS") is { Length: > 0 } folder ? folder : Path.Combine(backend.Root, "shots");
        Directory.CreateDirectory(shots);
        await using var browser = await DashboardBrowser.OpenAsync(backend);
        var page = browser.Page;
        await page.GotoAsync(browser.Url("/dashboard"));
        await page.ScreenshotAsync(new() { Path = Path.Combine(shots, "dashboard-login.png") });
        await browser.SignInAsync();

        // Link must match the nav text exactly, Shot goes into the file name, and Shows must occur
        // in the page's main element. Several rows rest on the calls above: "purchase" on the
        // second event, "Gems missing" on the ticket.
        var pages = new (string Link, string Shot, string Shows)[]
        {
            ("Health", "health", "Game health"),
            ("Players", "players", "device-4f21"),
            ("Inbox", "inbox", "Compose an inbox message"),
            ("Promo codes", "promo", "WELCOME"),
            ("Push", "push", "device-4f21"),
            ("Configuration", "config", "adsConfig"),
            ("Analytics", "analytics", "purchase"),
            ("Support", "support", "Gems missing"),
            ("Faults", "faults", "/leaderboard/?list"),
        };
        foreach (var (link, shot, shows) in pages)
        {
            await browser.NavigateAsync(link);
            Assert.Contains(shows, await page.InnerTextAsync("main"));
            Assert.Equal("active", await page.GetByRole(AriaRole.Navigation).GetByRole(AriaRole.Link, new() { Name = link, Exact = true }).GetAttributeAsync("class"));
            await page.ScreenshotAsync(new() { Path = Path.Combine(shots, $"dashboard-{shot}.png"), FullPage = true });
        }
        Assert.True(ticket.GetProperty("ticket_id").GetInt32() > 0);
        // Nine pages and the login shot make 10 files. A repeated run into the same folder
        // overwrites them, but any other dashboard-*.png there breaks the count.
        Assert.Equal(pages.Length + 1, Directory.GetFiles(shots, "dashboard-*.png").Length);
    }
}
