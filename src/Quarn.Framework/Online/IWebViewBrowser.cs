namespace QuarnFramework.Online;

/// <summary>
/// The browser behind the in-app web view: it renders pages off screen and takes the player's input. Events may
/// be raised on any thread; the web view moves them to the main thread.
/// </summary>
public interface IWebViewBrowser : IDisposable
{
    /// <summary>A page finished loading; the argument is its address.</summary>
    event Action<string>? PageFinished;

    /// <summary>The page opened an address of the app's own scheme ("quarn://done-survey"); it is not followed.</summary>
    event Action<string>? SchemeLinkOpened;

    /// <summary>A new picture of the page, PNG-encoded, at the view's size in pixels.</summary>
    event Action<byte[]>? FrameCaptured;

    /// <summary>The browser could not start or died; the argument says why. No further events follow.</summary>
    event Action<string>? Failed;

    /// <summary>Sets the page's size in pixels.</summary>
    void Resize(int width, int height);

    /// <summary>Starts loading <paramref name="url"/>.</summary>
    void Navigate(string url);

    /// <summary>A click at a point of the page, in pixels from its top-left corner.</summary>
    void Click(float x, float y);

    /// <summary>Scrolls the page by <paramref name="deltaY"/> pixels (positive: down).</summary>
    void Scroll(float deltaY);

    /// <summary>Types text into the focused element.</summary>
    void Type(string text);

    /// <summary>Presses one named key ("Enter", "Backspace", "Tab").</summary>
    void PressKey(string key);
}
