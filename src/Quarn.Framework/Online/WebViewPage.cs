using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Online;

/// <summary>The page area of a <see cref="WebView"/>: it hands the player's clicks and wheel to the browser.</summary>
public class WebViewPage : Behaviour, IPointerClickHandler, IScrollHandler
{
    internal WebView? view;

    public void OnPointerClick(PointerEventData data) => view?.PageClicked(data);

    public void OnScroll(PointerEventData data) => view?.PageScrolled(data);
}
