using System.Threading.Channels;
using Microsoft.Playwright;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.WebView;

/// <summary>
/// The in-app web view's browser: headless Chromium (the system's own executable, never a downloaded one) driven
/// through Playwright. Commands run one at a time on a worker in the order given; the page is captured as PNG after
/// each load and input and a few times a second while it is open. Links of the app's own scheme are caught in the
/// page and reported instead of followed.
/// </summary>
public sealed class PlaywrightWebViewBrowser : IWebViewBrowser
{
    // Seconds between two pictures of an idle page: animations and late content show up this often.
    private static readonly TimeSpan RefreshInterval = TimeSpan.FromMilliseconds(250);

    private readonly Channel<Func<IPage, Task>> commands = Channel.CreateUnbounded<Func<IPage, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly string scheme;
    private readonly Task worker;
    private int width = 450, height = 736;

    /// <summary>Starts Chromium at <paramref name="executablePath"/>; links of <paramref name="appScheme"/> ("quarn") become messages.</summary>
    public PlaywrightWebViewBrowser(string executablePath, string appScheme)
    {
        scheme = appScheme + ":";
        worker = Task.Run(() => Run(executablePath));
    }

    public event Action<string>? PageFinished;

    public event Action<string>? SchemeLinkOpened;

    public event Action<byte[]>? FrameCaptured;

    public event Action<string>? Failed;

    /// <summary>The system's Chromium, or null when none is installed.</summary>
    public static string? FindChromium()
    {
        foreach (var name in new[] { "chromium", "chromium-browser", "google-chrome" })
        {
            foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (folder.Length == 0)
                    continue;
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }

    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1)
            return;
        this.width = width;
        this.height = height;
        Send(page => page.SetViewportSizeAsync(width, height));
    }

    public void Navigate(string url) => Send(async page =>
    {
        try
        {
            await page.GotoAsync(url, new PageGotoOptions { WaitUntil = WaitUntilState.Load, Timeout = 30_000 });
        }
        catch (PlaywrightException e)
        {
            // A page that does not load is shown as the browser shows it (its error page); the player can close it.
            QuarnEngine.Log.Warning($"web view: {url} did not load: {e.Message.Split('\n')[0]}");
        }
    });

    public void Click(float x, float y) => Send(page => page.Mouse.ClickAsync(x, y));

    public void Scroll(float deltaY) => Send(page => page.Mouse.WheelAsync(0, deltaY));

    public void Type(string text) => Send(page => page.Keyboard.TypeAsync(text));

    public void PressKey(string key) => Send(page => page.Keyboard.PressAsync(key));

    public void Dispose()
    {
        commands.Writer.TryComplete();
        stop.Cancel();
        try
        {
            worker.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private void Send(Func<IPage, Task> command) => commands.Writer.TryWrite(command);

    private async Task Run(string executablePath)
    {
        IPlaywright? playwright = null;
        IBrowser? browser = null;
        try
        {
            playwright = await Playwright.CreateAsync();
            // Pages come from the network: Chromium's sandbox stays on, except for root, where Chromium refuses it.
            browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = executablePath,
                Headless = true,
                ChromiumSandbox = Environment.UserName != "root",
            });
            var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
            var page = await context.NewPageAsync();
            await page.ExposeFunctionAsync("__quarnAppLink", (string link) =>
            {
                if (link.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
                    SchemeLinkOpened?.Invoke(link);
            });
            // Links of the app's scheme are caught before the browser tries to follow them.
            await context.AddInitScriptAsync($$"""
                document.addEventListener('click', e => {
                  const a = e.target.closest && e.target.closest('a[href]');
                  if (a && a.href.toLowerCase().startsWith('{{scheme}}')) { e.preventDefault(); window.__quarnAppLink(a.href); }
                }, true);
                window.quarnSend = link => window.__quarnAppLink(String(link));
                """);
            page.Load += (_, _) => PageFinished?.Invoke(page.Url);
            await Loop(page);
        }
        catch (Exception e) when (e is PlaywrightException or IOException or InvalidOperationException or TimeoutException)
        {
            if (!stop.IsCancellationRequested)
                Failed?.Invoke(e.Message.Split('\n')[0]);
        }
        finally
        {
            try
            {
                if (browser != null)
                    await browser.CloseAsync();
            }
            catch (PlaywrightException)
            {
            }
            playwright?.Dispose();
        }
    }

    private async Task Loop(IPage page)
    {
        var reader = commands.Reader;
        while (!stop.IsCancellationRequested)
        {
            bool ran = false;
            while (reader.TryRead(out var command))
            {
                await command(page);
                ran = true;
            }
            await Capture(page);
            if (reader.Completion.IsCompleted)
                return;
            try
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                wait.CancelAfter(ran ? TimeSpan.FromMilliseconds(50) : RefreshInterval);
                await reader.WaitToReadAsync(wait.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    private async Task Capture(IPage page)
    {
        try
        {
            var png = await page.ScreenshotAsync(new PageScreenshotOptions { Type = ScreenshotType.Png, Timeout = 10_000 });
            FrameCaptured?.Invoke(png);
        }
        catch (PlaywrightException)
        {
            // A page between two documents has nothing to show; the next picture is taken shortly.
        }
    }
}
