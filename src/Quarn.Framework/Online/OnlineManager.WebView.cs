using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Online;

public partial class OnlineManager
{
    /// <summary>The web view's template among the built-in object templates.</summary>
    public const string WEBVIEW_PREFAB = "WebView/WebView";

    private bool webViewAllowed;
    private WebView? webView;
    private Transform? webViewParent;
    private OnWebViewShouldClose? onWebViewShouldClose;

    /// <summary>The web view on screen, or none.</summary>
    public WebView? CurrentWebView => webView is { IsAttached: true } ? webView : null;

    /// <summary>False on devices too old for the web view: <see cref="ShowWebView"/> then does nothing.</summary>
    public bool WebViewAllowed => webViewAllowed;

    /// <summary>
    /// Shows <paramref name="url"/> full screen in the in-app web view. <paramref name="onWebViewFinished"/> hears
    /// each finished page, <paramref name="onWebViewMessageReceived"/> each link of the app's own scheme, and
    /// <paramref name="inOnWebViewShouldClose"/> is told once the view has closed.
    /// </summary>
    public void ShowWebView(string url, OnWebViewShouldClose? inOnWebViewShouldClose, Action<string>? onWebViewFinished,
        Action<WebViewMessage>? onWebViewMessageReceived)
    {
        onWebViewShouldClose = inOnWebViewShouldClose;
        if (!webViewAllowed)
            return;
        if (webView is { IsAttached: true })
        {
            // One web view at a time: a second page replaces the first.
            SceneObject.Destroy(webView.SceneObject);
            webView = null;
        }
        var clone = Quarn.Prefab.GetClone(WEBVIEW_PREFAB, webViewParent, null);
        var view = clone?.GetComponent<WebView>();
        if (view == null)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "The web view template '{0}' is missing; {1} is not shown", WEBVIEW_PREFAB, url);
            if (clone != null)
                SceneObject.Destroy(clone);
            return;
        }
        webView = view;
        view.SetFrame(0, 0, Screen.Width, Screen.Height);
        if (onWebViewFinished != null)
            view.OnPageFinished += onWebViewFinished;
        view.OnShouldClose += DestroyWebview;
        if (onWebViewMessageReceived != null)
            view.OnMessageReceived += onWebViewMessageReceived;
        view.SceneObject.SetActive(true);
        view.Load(url);
        view.Show(false, false, 0.4f);
    }

    /// <summary>Destroys the web view, then tells the should-close callback given to <see cref="ShowWebView"/>.</summary>
    public void CloseWebView()
    {
        if (webView is { IsAttached: true })
            SceneObject.Destroy(webView.SceneObject);
        webView = null;
        onWebViewShouldClose?.Invoke();
    }

    private bool DestroyWebview(WebView view)
    {
        if (view == webView)
            CloseWebView();
        else if (view.IsAttached)
            SceneObject.Destroy(view.SceneObject);
        return true;
    }
}
