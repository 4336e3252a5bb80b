/*
 * Tests when the client's web view appears, what it loads and what closes it. Start builds a
 * device with a chosen OS version and hands its world a ScriptedBrowser or none; a test then calls
 * ShowWebView, runs frames and raises the browser's events by hand. Links meant for the system
 * browser end up in a list instead of being opened. The resource root is static state, so the
 * constructor points it at the shipped content and Dispose puts it back.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnFramework;
using QuarnFramework.Content;
using QuarnFramework.Online;
using WebViewComponent = QuarnFramework.Online.WebView;

namespace QuarnTests.Online.Backend;

/// <summary>The web view's show and close rules, with the shipped template and a browser the test drives.</summary>
[Collection(typeof(ClassWideState))]
public sealed class WebViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string builtInResources = Resources.Root;
    private readonly List<Uri> opened = [];
    private ScriptedBrowser? browser;

    public WebViewTests()
    {
        Resources.Root = Path.Combine(RepositoryRoot(), "content", "resources");
        ComponentRegistry.Register<WebViewComponent>("WebView");
    }

    /// <summary>
    /// The scope must come first, since the opener, the prefabs and the browser are all set on the
    /// world it starts. No test here needs the backend to answer, so the address is only a filler.
    /// </summary>
    private OnlineScope Start(int osVersion, bool withBrowser)
    {
        var scope = new OnlineScope("http://127.0.0.1:9", osVersion: osVersion);
        // the link opener belongs to the world the scope's host runs
        Application.UrlOpener = opened.Add;
        AppManager.Instance.prefabManager = new PrefabManager();
        AppManager.Instance.prefabManager.Init();
        browser = withBrowser ? new ScriptedBrowser() : null;
        // The factory reads the field when it is called, so the view gets the very instance the
        // test drives, or null when the test wants no browser.
        new PlatformServices { WebViewBrowser = () => browser }.HandTo(scope.Host.World);
        return scope;
    }

    [Fact]
    public void OnAnOldDevice_NothingIsShown_AndShouldCloseIsNeverCalled()
    {
        using var scope = Start(20, withBrowser: true);
        int closed = 0;
        scope.Online.ShowWebView("https://example.org/survey", () => closed++, null, null);
        // Frames run before the checks, so a view or a close that came late would still be caught.
        scope.Host.Run(0.5, 10);

        Assert.False(scope.Online.WebViewAllowed);
        Assert.Null(SceneObject.Find("WebView"));
        Assert.Null(browser!.Navigated);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void WithABrowser_ThePageFillsTheScreen_AndPageFinishedAndMessagesArrive()
    {
        using var scope = Start(30, withBrowser: true);
        var finished = new List<string>();
        var messages = new List<WebViewMessage>();
        scope.Online.ShowWebView("https://example.org/survey", null, finished.Add, messages.Add);
        scope.Host.StepFrame(0.1f);

        var view = scope.Online.CurrentWebView!;
        Assert.Equal("https://example.org/survey", browser!.Navigated);
        // The rectangle's sides are cut to whole numbers before they are compared with the screen
        // size.
        Assert.Equal((Screen.Width, Screen.Height), ((int)view.SceneObject.GetComponent<QuarnEngine.UI.RectTransform>()!.ScreenRect.Width,
            (int)view.SceneObject.GetComponent<QuarnEngine.UI.RectTransform>()!.ScreenRect.Height));
        browser.Finish("https://example.org/survey");
        // The scheme and the query are no part of the message's Path: this link arrives as
        // "done-survey".
        browser.Link("quarn://done-survey?rating=5");
        scope.Host.StepFrame(0.1f);

        Assert.Equal(["https://example.org/survey"], finished);
        Assert.Equal("done-survey", Assert.Single(messages).Path);
        Assert.Empty(opened);
    }

    [Theory]
    [InlineData("quarn://done-survey", true)]
    [InlineData("quarn://exit-survey", true)]
    [InlineData("quarn://openStore", false)]
    public void SurveyMessages_CloseTheView_OtherMessagesLeaveItOpen(string link, bool closes)
    {
        using var scope = Start(30, withBrowser: true);
        var main = new SceneObject("GameRoot").AddComponent<Main>();
        main.internetAvailable = true;
        var handler = new OnlineHandler();
        handler.Init(main);
        // Sets the client up a second time, now with the handler's own endpoint. The handler, not
        // the test, passes the callbacks here, so its rule for which messages close the view is
        // what is tested.
        scope.Online.Init(scope.Root, "b", OnlineHandler.S3_ENDPOINT, "http://127.0.0.1:9", 5, 30);

        handler.ShowWebView("https://example.org/survey");
        scope.Host.StepFrame(0.1f);
        browser!.Link(link);
        scope.Host.Run(0.3, 10);

        Assert.Equal(closes, scope.Online.CurrentWebView == null);
        Assert.Equal(closes, SceneObject.Find("WebView") == null);
        // The browser is shut down off the main thread, so it never holds a frame.
        Assert.Equal(closes, SpinWait.SpinUntil(() => browser.Disposed, TimeSpan.FromSeconds(closes ? 5 : 0.2)));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void AddressThatIsNoWebPage_IsNeitherLoadedNorOpened(string url)
    {
        // A browser is available, so a null Navigated means the address was refused. The view
        // itself still opens, to show the notice.
        using var scope = Start(30, withBrowser: true);
        scope.Online.ShowWebView(url, null, null, null);
        scope.Host.StepFrame(0.1f);

        Assert.Null(browser!.Navigated);
        Assert.Empty(opened);
        Assert.Equal(WebViewComponent.REFUSED_NOTICE, scope.Online.CurrentWebView!.titleLabel!.Text);
    }

    [Fact]
    public void WithoutABrowser_TheViewSaysSo_AndThePageOpensInTheSystemBrowser()
    {
        using var scope = Start(30, withBrowser: false);
        int closed = 0;
        scope.Online.ShowWebView("https://example.org/survey", () => closed++, null, null);
        scope.Host.StepFrame(0.1f);

        var view = scope.Online.CurrentWebView!;
        Assert.False(view.HasBrowser);
        Assert.Equal(WebViewComponent.NO_BROWSER_NOTICE, view.titleLabel!.Text);
        Assert.Equal("https://example.org/survey", Assert.Single(opened).ToString());

        // Stands in for the player's tap; the close callback must run exactly once and the client
        // must let go of the view.
        view.closeButton!.OnClick.Invoke();
        scope.Host.StepFrame(0.1f);
        Assert.Equal(1, closed);
        Assert.Null(scope.Online.CurrentWebView);
    }

    public void Dispose()
    {
        Resources.Root = builtInResources;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the first one that holds Quarn.slnx, so the
        // build's output depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Quarn.slnx) is not above the tests");
    }

    /// <summary>
    /// Records where it was sent and raises events only when a test calls Finish or Link; input and
    /// resizing do nothing.
    /// </summary>
    private sealed class ScriptedBrowser : IWebViewBrowser
    {
        public event Action<string>? PageFinished;
        public event Action<string>? SchemeLinkOpened;
        /// <summary>
        /// Empty accessors take subscribers and drop them, as these two events are not raised here.
        /// </summary>
        public event Action<byte[]>? FrameCaptured { add { } remove { } }
        public event Action<string>? Failed { add { } remove { } }

        public string? Navigated { get; private set; }
        /// <summary>
        /// Volatile because the browser is disposed on another thread while the test polls the
        /// flag.
        /// </summary>
        public volatile bool disposed;
        public bool Disposed => disposed;

        public void Finish(string url) => PageFinished?.Invoke(url);
        public void Link(string url) => SchemeLinkOpened?.Invoke(url);
        public void Resize(int width, int height) { }
        public void Navigate(string url) => Navigated = url;
        public void Click(float x, float y) { }
        public void Scroll(float deltaY) { }
        public void Type(string text) { }
        public void PressKey(string key) { }
        public void Dispose() => disposed = true;
    }
}
