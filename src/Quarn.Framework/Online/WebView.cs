using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Online;

/// <summary>
/// The in-app web view: a full-screen canvas with a bar (title, close button) above the page. The page is drawn
/// by the browser that the world's <see cref="PlatformServices.WebViewBrowser"/> makes; the player's clicks, wheel
/// and typed keys go to it, and links of the app's own scheme become messages. Without a browser the view says so and the page opens in the
/// system browser.
/// </summary>
public class WebView : Behaviour
{
    /// <summary>The sorting order of the web view's canvas: above every screen of the game.</summary>
    public const int SORTING_ORDER = 30000;

    /// <summary>The bar's title while no in-app browser can show the page.</summary>
    public const string NO_BROWSER_NOTICE = "No in-app browser: the page opened in your browser";

    /// <summary>The bar's title when the address is not a web page.</summary>
    public const string REFUSED_NOTICE = "This page cannot be shown";

    public Button? closeButton;
    public Label? titleLabel;
    public RectTransform? pageRect;

    private IWebViewBrowser? browser;
    private Image? pageImage;
    private Texture? pageTexture;
    private byte[]? pendingFrame;
    private readonly object frameLock = new();
    private bool shown;
    private string url = "";

    /// <summary>A page finished loading (its address).</summary>
    public event Action<string>? OnPageFinished;

    /// <summary>Asked when the player or the page wants the view closed; the view closes when the answer is true.</summary>
    public event Func<WebView, bool>? OnShouldClose;

    /// <summary>The page opened a link of the app's own scheme.</summary>
    public event Action<WebViewMessage>? OnMessageReceived;

    /// <summary>True when a browser draws the page; false when the notice is shown.</summary>
    public bool HasBrowser => browser != null;

    /// <summary>True once <see cref="Show"/> has run.</summary>
    public bool IsShown => shown;

    /// <summary>The address given to <see cref="Load"/>.</summary>
    public string Url => url;

    /// <summary>The picture of the page drawn now, or none.</summary>
    public Texture? PageTexture => pageTexture;

    protected override void Awake()
    {
        var canvas = SceneObject.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        closeButton?.OnClick.AddListener(RequestClose);
        if (pageRect != null)
        {
            pageImage = pageRect.SceneObject.GetOrAddComponent<Image>();
            pageImage.Color = Color.White;
            pageRect.SceneObject.GetOrAddComponent<WebViewPage>().view = this;
        }
        try
        {
            browser = PlatformServices.Current.WebViewBrowser?.Invoke();
        }
        catch (Exception e)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "The in-app browser could not start: {0}", e.Message);
            browser = null;
        }
        if (browser != null)
        {
            var dispatcher = SceneObject.World.Dispatcher;
            browser.PageFinished += page => dispatcher.Post(() => PageFinished(page));
            browser.SchemeLinkOpened += link => dispatcher.Post(() => MessageReceived(link));
            browser.FrameCaptured += FrameCaptured;
            browser.Failed += reason => dispatcher.Post(() => BrowserFailed(reason));
        }
    }

    /// <summary>Places the view at a pixel rectangle of the screen, from its top-left corner.</summary>
    public void SetFrame(float x, float y, float width, float height)
    {
        if (SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            // UI units are y up: the frame hangs from the screen's top-left corner.
            rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(width, height);
            rect.AnchoredPosition = new Vector2(x, -y);
        }
        ResizeBrowser();
    }

    /// <summary>Starts loading <paramref name="inUrl"/>.</summary>
    public void Load(string inUrl)
    {
        url = inUrl ?? "";
        if (!IsWebAddress(url))
        {
            // Only web pages: a file or script address from a message must not show the device's files.
            Quarn.Log(QuarnLogType.MgrOnline, "The web view only shows http and https pages; refused {0}", url);
            url = "";
            if (titleLabel != null)
                titleLabel.Text = REFUSED_NOTICE;
            return;
        }
        if (browser != null)
        {
            ResizeBrowser();
            browser.Navigate(url);
            return;
        }
        OpenOutside();
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private void OpenOutside()
    {
        if (titleLabel != null)
            titleLabel.Text = NO_BROWSER_NOTICE;
        if (url.Length > 0 && !Application.OpenUrl(url))
            Quarn.Log(QuarnLogType.MgrOnline, "The page {0} could not be opened in the system browser", url);
    }

    private void BrowserFailed(string reason)
    {
        if (!IsAttached || browser == null)
            return;
        Quarn.Log(QuarnLogType.MgrOnline, "The in-app browser failed: {0}", reason);
        var failed = browser;
        browser = null;
        Task.Run(failed.Dispose);
        OpenOutside();
    }

    /// <summary>Shows the view; this web view shows at once whatever the fade, edge and duration asked for.</summary>
    public void Show(bool fade, bool fromEdge, float duration)
    {
        _ = (fade, fromEdge, duration);
        SceneObject.SetActive(true);
        shown = true;
    }

    /// <summary>Asks the should-close handlers, and closes the view when they agree (or there are none).</summary>
    public void RequestClose()
    {
        var handlers = OnShouldClose;
        bool close = true;
        if (handlers != null)
        {
            foreach (Func<WebView, bool> handler in handlers.GetInvocationList())
                close &= handler(this);
        }
        if (close && IsAttached)
            SceneObject.Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (Input.BackButtonPressed)
        {
            RequestClose();
            return;
        }
        if (browser != null)
        {
            string typed = Input.TypedText;
            if (typed.Length > 0)
                browser.Type(typed);
            if (Input.GetKeyDown(Key.Enter))
                browser.PressKey("Enter");
            if (Input.GetKeyDown(Key.Backspace))
                browser.PressKey("Backspace");
            if (Input.GetKeyDown(Key.Tab))
                browser.PressKey("Tab");
        }
        byte[]? frame;
        lock (frameLock)
        {
            frame = pendingFrame;
            pendingFrame = null;
        }
        if (frame != null)
            ShowFrame(frame);
    }

    protected override void OnDestroy()
    {
        closeButton?.OnClick.RemoveListener(RequestClose);
        var closing = browser;
        browser = null;
        // The browser's shutdown talks to its process; it must not hold the frame.
        if (closing != null)
            Task.Run(closing.Dispose);
    }

    internal void PageClicked(PointerEventData data)
    {
        if (browser != null && pageRect != null && PagePoint(data, out var point))
            browser.Click(point.X, point.Y);
    }

    internal void PageScrolled(PointerEventData data)
    {
        // The wheel's steps are about one line; a line of a page is about 40 pixels.
        if (browser != null)
            browser.Scroll(-data.ScrollDelta.Y * 40);
    }

    private bool PagePoint(PointerEventData data, out Vector2 point)
    {
        var screen = pageRect!.ScreenRect;
        point = new Vector2(data.Position.X - screen.X, data.Position.Y - screen.Y);
        return point.X >= 0 && point.Y >= 0 && point.X <= screen.Width && point.Y <= screen.Height;
    }

    private void ResizeBrowser()
    {
        if (browser == null || pageRect == null)
            return;
        var size = pageRect.ScreenRect;
        if (size.Width >= 1 && size.Height >= 1)
            browser.Resize((int)size.Width, (int)size.Height);
    }

    private void FrameCaptured(byte[] png)
    {
        lock (frameLock)
            pendingFrame = png;
    }

    private void ShowFrame(byte[] png)
    {
        var texture = Texture.Decode("WebViewPage", png);
        if (texture == null || pageImage == null)
            return;
        pageTexture = texture;
        pageImage.Sprite = new Sprite("WebViewPage", texture);
    }

    private void PageFinished(string page)
    {
        if (IsAttached)
            OnPageFinished?.Invoke(page);
    }

    private void MessageReceived(string link)
    {
        if (IsAttached)
            OnMessageReceived?.Invoke(WebViewMessage.From(link));
    }
}
