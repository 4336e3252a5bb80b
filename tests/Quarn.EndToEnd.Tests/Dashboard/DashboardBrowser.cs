using Microsoft.Playwright;
using QuarnPlatform.Desktop.WebView;

namespace QuarnEndToEnd.Tests.Dashboard;

/// <summary>
/// Debian's Chromium driven by Playwright against one backend's dashboard, one page as a person would use it.
/// Skips the test with a one-line reason where no Chromium is installed.
/// </summary>
public sealed class DashboardBrowser : IAsyncDisposable
{
    private IPlaywright? playwright;
    private IBrowser? browser;

    private DashboardBrowser(Backend backend) => Backend = backend;

    public Backend Backend { get; }

    public IPage Page { get; private set; } = null!;

    /// <summary>Every dialog a page opened: a script that ran where only text belongs would open one.</summary>
    public List<string> Dialogs { get; } = [];

    public static async Task<DashboardBrowser> OpenAsync(Backend backend)
    {
        var chromium = PlaywrightWebViewBrowser.FindChromium();
        if (chromium == null)
            Assert.Skip("chromium is not installed, so the dashboard cannot be driven in a browser");
        var opened = new DashboardBrowser(backend);
        opened.playwright = await Playwright.CreateAsync();
        opened.browser = await opened.playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            // Chromium refuses its sandbox to root; the pages here are our own.
            ChromiumSandbox = Environment.UserName != "root",
        });
        var context = await opened.browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        // Generous: CI runs every test project at once, and a loaded machine slows chromium far more than the server.
        context.SetDefaultTimeout(60_000);
        opened.Page = await context.NewPageAsync();
        opened.Page.Dialog += (_, dialog) =>
        {
            lock (opened.Dialogs)
                opened.Dialogs.Add(dialog.Message);
            _ = dialog.DismissAsync();
        };
        return opened;
    }

    public string Url(string path) => Backend.Address + path;

    /// <summary>Opens the dashboard and signs in with <paramref name="key"/> (the backend's own key when null) through the form.</summary>
    public async Task SignInAsync(string? key = null)
    {
        await Page.GotoAsync(Url("/dashboard"));
        await Page.FillAsync("#key", key ?? Backend.AdminKey);
        // Wait for the answer page itself (the nav of a session, or the refusal), not a load state the
        // login page may already be in.
        await Page.ClickAsync("#sign-in");
        await Page.Locator("nav, #problem").First.WaitForAsync();
    }

    /// <summary>Opens a page of the dashboard through its nav bar.</summary>
    public async Task NavigateAsync(string linkText)
    {
        var link = Page.GetByRole(AriaRole.Navigation).GetByRole(AriaRole.Link, new() { Name = linkText, Exact = true });
        var target = await link.GetAttributeAsync("href") ?? throw new InvalidOperationException($"nav link {linkText} has no address");
        await link.ClickAsync();
        // the new document's own content, its nav marking the page active: no load state, which the live pages
        // hold off with their fetches and which a loaded machine can let fire before the wait begins
        await Page.Locator($"nav a.active[href='{target}']").WaitForAsync();
    }

    /// <summary>The text of the page's green notice, or of its red problem when the action failed.</summary>
    public async Task<string> OutcomeAsync()
    {
        var outcome = Page.Locator("#notice, #problem").First;
        await outcome.WaitForAsync();
        return await outcome.InnerTextAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (browser != null)
            await browser.DisposeAsync();
        playwright?.Dispose();
    }
}
