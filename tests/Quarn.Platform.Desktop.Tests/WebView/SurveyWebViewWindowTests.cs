/*
 * Takes one survey through the real flow: a backend started in this process serves the page, the
 * game's online handler opens it, and the test steps the window until the page has been drawn,
 * clicked and closed. The drawn frame links the two halves, since the colour search over it gives
 * the point to click. The run replaces process-wide state, namely the resource root and the app
 * configuration, and Dispose puts both back. Window, backend and configuration have to be in place
 * before the handler is initialised and asked for the page.
 */
using Game;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Desktop;
using QuarnPlatform.Desktop.WebView;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Native;
using QuarnFramework.Online;
using WebViewComponent = QuarnFramework.Online.WebView;

namespace QuarnPlatform.Desktop.Tests.WebView;

/// <summary>
/// The survey in the window: the development backend's page drawn by Chromium into the web view, its "Send" button
/// found by its colour in the drawn frame and clicked through the window's input; the view closes and the message
/// arrives. Skipped with one line without Chromium or a window.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class SurveyWebViewWindowTests : IDisposable
{
    private const int Width = 450, Height = 800;
    private readonly string data = Directory.CreateTempSubdirectory("quarn-webview-window-").FullName;
    /// <summary>
    /// Read when the instance is created, before the test moves Resources.Root, so Dispose has the
    /// earlier value to restore.
    /// </summary>
    private readonly string builtInResources = Resources.Root;
    /// <summary>
    /// Stays null, like the server, when the test is skipped or fails early; Dispose allows for
    /// both.
    /// </summary>
    private DesktopHost? host;
    private DevServerInstance? server;

    [Fact]
    public void SurveysDoneButton_ClickedInTheWindow_ClosesTheViewAndSendsItsMessage()
    {
        string chromium = PlaywrightWebViewBrowser.FindChromium() ?? SkipWith<string>("no Chromium on this machine (Debian package chromium)");
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = Width, Height = Height, DataDirectory = data, WindowInput = false });
        var driver = GameDriver.Over(host, 1f / 60);
        server = StartServer(Path.Combine(data, "server"));
        string backend = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        // The key has to equal the ApiKey that StartServer gives the backend.
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
            new(AppConfig.SettingsSection + ":vendrelAPIKey", "webview-key"),
            new(AppConfig.SettingsSection + ":vendrelEndpoint", backend),
        ]).Build());
        Resources.Root = Path.Combine(RepositoryRoot(), "content", "resources");
        ComponentRegistryFor.WebView();
        AppManager.Instance.prefabManager = new PrefabManager();
        AppManager.Instance.prefabManager.Init();
        // The browser is a factory, so OwnScheme is read when a web view asks for one, not here.
        new PlatformServices { WebViewBrowser = () => new PlaywrightWebViewBrowser(chromium, Application.OwnScheme ?? "quarn") }.HandTo(host.World);

        var main = new SceneObject("Main").AddComponent<Main>();
        main.internetAvailable = true;
        main.gameSupport = new GameSupport { nativeWrapper = new NativeWrapper(new NoDevice(), "com.example", "https://example.org") };
        var handler = new OnlineHandler();
        handler.Init(main);
        // The desktop stands in for a device recent enough for the web view.
        Quarn.Online.Init(main.SceneObject, "unused", OnlineHandler.S3_ENDPOINT, backend, 30, 30);

        handler.ShowWebView(backend + "/survey");
        var view = Quarn.Online.CurrentWebView ?? throw new InvalidOperationException("no web view was shown");
        var messages = new List<string>();
        int pagesFinished = 0;
        view.OnMessageReceived += m => messages.Add(m.Path);
        view.OnPageFinished += _ => pagesFinished++;

        (float X, float Y)? button = null;
        // A finished page may not be in the window's frame yet, so the wait also needs a texture
        // and the button's colour. The lambda leaves the position in the captured variable for the
        // click.
        driver.RunUntil(() =>
        {
            if (pagesFinished == 0 || view.PageTexture == null)
                return false;
            button = FindColour(driver.ReadFrame(), 0x1f, 0x9e, 0x89);
            return button != null;
        }, "the survey page drawn in the window", realSeconds: 90);

        // The position is in frame pixels and is passed on unscaled, so frame and window input
        // must share size and origin.
        driver.Click(new System.Numerics.Vector2(button!.Value.X, button.Value.Y));

        // Waits for both effects, so their order does not matter.
        driver.RunUntil(() => Quarn.Online.CurrentWebView == null && messages.Count > 0, "the web view closed", realSeconds: 90);
        driver.Step();
        Assert.Null(SceneObject.Find("WebView"));
        // Comparing the whole list also fails on a second message.
        Assert.Equal(["done-survey"], messages);
        Assert.Null(Quarn.Online.CurrentWebView);
    }

    // Off the test's context: the window host owns it and would never run the continuation.
    private static DevServerInstance StartServer(string folder) =>
        Task.Run(() => DevServerHost.StartAsync(new DevServerOptions { Port = 0, ApiKey = "webview-key", DataDir = folder })).GetAwaiter().GetResult();

    // The centre of the pixels of one colour in the frame, or none.
    private static (float X, float Y)? FindColour(Texture frame, byte r, byte g, byte b)
    {
        long sumX = 0, sumY = 0, count = 0;
        // Each channel may differ by at most 11: a red of 31 accepts 20 to 42.
        foreach (var (x, y) in GameDriver.PixelsWhere(frame, p => Math.Abs(p.R - r) < 12 && Math.Abs(p.G - g) < 12 && Math.Abs(p.B - b) < 12, step: 2))
        {
            sumX += x;
            sumY += y;
            count++;
        }
        // Under 200 matching samples counts as no button, so a few stray pixels cannot attract the
        // click. The cast keeps fractions: 45100 over 200 gives 225.5.
        return count < 200 ? null : (sumX / (float)count, sumY / (float)count);
    }

    /// <summary>
    /// Assert.Skip throws, so the return only satisfies the compiler; the type parameter lets the
    /// call stand to the right of ??.
    /// </summary>
    private static T SkipWith<T>(string reason)
    {
        Assert.Skip(reason);
        return default!;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; Parent is null at the file system root, which ends
        // the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Quarn.slnx) is not above the tests");
    }

    public void Dispose()
    {
        // Host and server go before the folder is deleted, as both were given paths inside it.
        Resources.Root = builtInResources;
        host?.Dispose();
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        if (server != null)
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class ComponentRegistryFor
{
    /// <summary>
    /// The alias is needed because plain WebView names a namespace here.
    /// </summary>
    public static void WebView() => ComponentRegistry.Register<WebViewComponent>("WebView");
}

/// <summary>A desktop without the device plugin: every device call answers its default.</summary>
internal sealed class NoDevice : IDeviceClassBridge
{
    public IDeviceClass? FindClass(string className) => null;
}
