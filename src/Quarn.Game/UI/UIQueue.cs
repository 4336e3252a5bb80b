namespace Game;

/// <summary>
/// The panels and popups that are open, oldest first, each once; the device's back button closes the newest.
/// An entry leaves when its hide has finished and told the manager.
/// </summary>
public class UIQueue
{
    /// <summary>Owner.</summary>
    public readonly UIManager uiManager;

    /// <summary>While true the back button does nothing; game screens may set it.</summary>
    public bool isInputRestricted;

    private readonly List<GameUI> uiQueue = [];

    /// <summary>An empty queue of <paramref name="manager"/>.</summary>
    public UIQueue(UIManager manager) => uiManager = manager ?? throw new ArgumentNullException(nameof(manager));

    /// <summary>The open components, oldest first.</summary>
    public IReadOnlyList<GameUI> Entries => uiQueue;

    /// <summary>On show, appends <paramref name="current"/> unless present; on hide, removes it if present.</summary>
    public void ProcessQueue(GameUI current, bool isShow)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (isShow)
        {
            if (!uiQueue.Contains(current))
                uiQueue.Add(current);
        }
        else
        {
            uiQueue.Remove(current);
        }
    }

    /// <summary>
    /// The back button: nothing while input is restricted; the quit popup when nothing is open; otherwise the
    /// newest entry's back action, when its class is derived from <see cref="UIPopup"/> or <see cref="UIPanel"/>
    /// (a bare popup or panel ignores it).
    /// </summary>
    public void OnClickBack()
    {
        if (isInputRestricted)
            return;
        // a panel or popup destroyed while open never reported its close: it is no longer there to go back from
        uiQueue.RemoveAll(static ui => !ui.IsAttached);
        if (uiQueue.Count == 0)
        {
            uiManager.ShowQuitPopup();
            return;
        }
        var last = uiQueue[^1];
        var type = last.GetType();
        if (type.IsSubclassOf(typeof(UIPopup)))
            ((UIPopup)last).OnAndroidBackButtonClick();
        else if (type.IsSubclassOf(typeof(UIPanel)))
            ((UIPanel)last).OnAndroidBackButtonClick();
    }

    /// <summary>Empties the queue.</summary>
    public void Reset() => uiQueue.Clear();
}
