using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Keeps alerts and notices in lists instead of drawing them, for tests, which dismiss and open them as a player
/// would. With <see cref="AutoDismiss"/>, for runs without a window, alerts are logged and closed at once.
/// </summary>
public sealed class HeadlessAlertPresenter : IAlertPresenter
{
    private readonly List<(string Title, string Message, Action Dismissed)> alerts = [];
    private readonly List<(string Title, string Message, Action Opened)> notices = [];

    /// <summary>Alerts not closed yet in arrival order: the first is the one on screen, the others wait their turn.</summary>
    public IReadOnlyList<(string Title, string Message)> Alerts => alerts.Select(a => (a.Title, a.Message)).ToList();

    /// <summary>Notices not opened yet, oldest first.</summary>
    public IReadOnlyList<(string Title, string Message)> Notices => notices.Select(n => (n.Title, n.Message)).ToList();

    /// <summary>
    /// Logs each alert and closes it at once, and logs notices without opening them: nobody is there to close an
    /// alert, and one left open would keep the game's alert flag up for good.
    /// </summary>
    public bool AutoDismiss { get; init; }

    /// <inheritdoc />
    public void ShowAlert(string title, string message, Action dismissed)
    {
        if (AutoDismiss)
        {
            Log.Info($"alert '{title}': {message}");
            dismissed();
            return;
        }
        alerts.Add((title, message, dismissed));
    }

    /// <inheritdoc />
    public void ShowNotice(string title, string message, Action opened)
    {
        if (AutoDismiss)
        {
            Log.Info($"notice '{title}': {message}");
            return;
        }
        notices.Add((title, message, opened));
    }

    /// <inheritdoc />
    public bool DismissTop()
    {
        if (alerts.Count == 0)
            return false;
        // one at a time in arrival order, as the window shows them
        var shown = alerts[0];
        alerts.RemoveAt(0);
        shown.Dismissed();
        return true;
    }

    /// <summary>Opens the notice at <paramref name="index"/> (oldest first), as a click on it would.</summary>
    public void OpenNotice(int index = 0)
    {
        var notice = notices[index];
        notices.RemoveAt(index);
        notice.Opened();
    }
}
