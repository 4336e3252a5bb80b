using QuarnFramework;
using QuarnEngine.UI;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// Base of the game screen's service popups (store, inbox, leaderboards, daily event, more): a close button, a
/// status line for what happened, the service hub and the handler hub, and its captions in the player's language.
/// <see cref="Open"/> shows it with the popup animation and sets it up again each time.
/// </summary>
public class ServicePopup : UIPopup
{
    /// <summary>Closes the popup.</summary>
    public Button? closeButton;

    /// <summary>One line saying what the last action did; may be absent.</summary>
    public Label? statusText;

    /// <summary>The service hub; set by <see cref="Open"/>.</summary>
    protected ServiceLocator? hub;

    private Button? wiredClose;

    /// <summary>The handler hub of the services; null outside a started game.</summary>
    protected GameSupport? Support => hub?.main.gameSupport;

    /// <summary>The framework's inbox, once the framework has made it; null before (a screen built on its own).</summary>
    public static InboxManager? Inbox => (InboxManager?)Quarn.Inbox;

    /// <summary>The status line's text, for the tests and the player.</summary>
    public string Status => statusText?.Text ?? "";

    /// <summary>Takes the hubs, writes the captions, clears the status and runs <see cref="OnOpened"/>.</summary>
    public void Bind(ServiceLocator hub)
    {
        this.hub = hub ?? throw new ArgumentNullException(nameof(hub));
        CopyText.BindAll(SceneObject, hub.copy);
        SetStatus("");
        OnOpened();
    }

    /// <summary>What a popup does each time it opens: fetch, fill its rows.</summary>
    protected virtual void OnOpened() { }

    /// <summary>Shows <paramref name="text"/> on the status line.</summary>
    protected void SetStatus(string text)
    {
        if (statusText != null)
            statusText.Text = text;
    }

    /// <summary>Shows the copy of <paramref name="copyId"/> on the status line.</summary>
    protected void SetStatusCopy(string copyId) => SetStatus(Copy(copyId));

    /// <summary>The copy of <paramref name="copyId"/> in the player's language.</summary>
    protected string Copy(string copyId) => hub?.copy.GetCopy(copyId) ?? copyId;

    /// <summary>True when the device is online; otherwise says so on the status line.</summary>
    protected bool CheckOnline()
    {
        if (hub?.main.internetAvailable == true)
            return true;
        SetStatusCopy("STR_SVC_OFFLINE");
        return false;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wiredClose = closeButton;
        wiredClose?.OnClick.AddListener(OnCloseClick);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wiredClose?.OnClick.RemoveListener(OnCloseClick);
        base.OnDestroy();
    }

    /// <summary>
    /// Opens <paramref name="popup"/> (cloned from the template named after its class on first use) above the
    /// other popups and sets it up; null, with the UI manager's log line, without the template.
    /// </summary>
    public static T? Open<T>(ServiceLocator hub, ref T? popup) where T : ServicePopup
    {
        ArgumentNullException.ThrowIfNull(hub);
        hub.UI.InitiateAndShowPopup(ref popup, true);
        popup?.Bind(hub);
        return popup;
    }
}
