using System.Numerics;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Draws the device plugin's alerts and notices in the window with the engine's UI, on a canvas above the game.
/// An alert is modal: a dimmed layer over the whole screen takes every pointer event until its OK button (or the
/// back button) closes it. Alerts are shown one at a time in the order they arrived; the next waits until the
/// open one is closed, as a phone shows its system dialogs, and while <see cref="HoldWhile"/> says the game shows a
/// popup the player is reading (unless the alert follows a press of the player's). A notice is a banner at the top of the screen that
/// opens when clicked and goes away unopened after <see cref="NoticeSeconds"/>. Main thread only; the canvas is
/// made at the first alert or notice.
/// </summary>
public sealed class WindowAlertPresenter : IAlertPresenter
{
    /// <summary>Sorting order of the canvas: above the game's canvases.</summary>
    public const int CanvasOrder = 30000;

    private readonly Queue<(string Title, string Message, Action Dismissed)> waiting = new();
    private readonly List<SceneObject> notices = [];
    private (SceneObject View, Action Dismissed)? open;
    private AlertLayout? layout;

    /// <summary>
    /// While this answers true, an alert that arrives waits its turn (the game has a popup the player is reading);
    /// it shows as soon as it answers false. Alerts that follow the player's own press show at once all the same.
    /// </summary>
    public Func<bool>? HoldWhile { get; set; }

    /// <summary>Seconds after a press in which an alert counts as its answer and is never held.</summary>
    public const double PromptedSeconds = 2;

    private double lastPress = double.NegativeInfinity;

    /// <summary>Game seconds a notice stays unless it is opened.</summary>
    public double NoticeSeconds { get; init; } = 6;

    /// <summary>The alert on screen (none or one); it holds an "OK" button under "Panel/OK".</summary>
    public IReadOnlyList<SceneObject> Alerts => open is { } a ? [a.View] : [];

    /// <summary>Alerts that arrived while another was open, waiting their turn.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Shown notices, newest first; a click on one opens it.</summary>
    public IReadOnlyList<SceneObject> Notices => notices;

    /// <inheritdoc />
    public void ShowAlert(string title, string message, Action dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        Root();
        waiting.Enqueue((title ?? "", message ?? "", dismissed));
        if (open == null && !Held)
            ShowNext();
    }

    // an alert nobody asked for does not cover what the player is reading; one that answers a press does
    private bool Held => HoldWhile != null && Time.Now - lastPress > PromptedSeconds && HoldWhile();

    // every frame: notes the player's presses, and shows a held alert once nothing holds it
    private void Tick()
    {
        if (Input.GetMouseButton(MouseButton.Left))
            lastPress = Time.Now;
        if (open == null && waiting.Count > 0 && !Held)
            ShowNext();
    }

    /// <inheritdoc />
    public void ShowNotice(string title, string message, Action opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        var root = Root();
        var view = AlertCard.BuildNotice(root.SceneObject, title ?? "", message ?? "");
        view.AddComponent<Button>().OnClick.AddListener(() =>
        {
            if (Remove(view))
                opened();
        });
        var timer = view.AddComponent<NoticeTimer>();
        timer.ExpiresAt = Time.Now + NoticeSeconds;
        timer.Expired = () => Remove(view);
        notices.Insert(0, view);
        layout!.Refresh();
    }

    /// <inheritdoc />
    public bool DismissTop()
    {
        if (open is not { } a)
            return false;
        Close(a.View);
        return true;
    }

    private void ShowNext()
    {
        if (waiting.Count == 0)
            return;
        var (title, message, dismissed) = waiting.Dequeue();
        SceneObject? view = null;
        view = AlertCard.BuildAlert(Root().SceneObject, title, message, () => Close(view!));
        view.SetAsLastSibling();
        open = (view, dismissed);
        layout!.Refresh();
    }

    private void Close(SceneObject view)
    {
        if (open is not { } a || a.View != view)
            return;
        open = null;
        SceneObject.Destroy(view);
        a.Dismissed();
        if (open == null && !Held)
            ShowNext();
    }

    private bool Remove(SceneObject notice)
    {
        if (!notices.Remove(notice))
            return false;
        SceneObject.Destroy(notice);
        layout?.Refresh();
        return true;
    }

    private Canvas Root()
    {
        if (layout is { IsAttached: true })
            return layout.Canvas;
        var root = new SceneObject("DeviceAlerts") { KeepAcrossLoads = true };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        root.AddComponent<CanvasScaler>();
        waiting.Clear();
        notices.Clear();
        open = null;
        layout = root.AddComponent<AlertLayout>();
        layout.Canvas = canvas;
        layout.Arrange = Arrange;
        layout.Tick = Tick;
        layout.Refresh();
        return canvas;
    }

    /// <summary>Sizes the open alert's card and places the notices for a canvas of <paramref name="canvasSize"/> units.</summary>
    private void Arrange(Vector2 canvasSize)
    {
        if (open is { } a && !a.View.IsDestroyed)
            AlertCard.Fit(a.View, canvasSize);
        for (int i = 0; i < notices.Count; i++)
        {
            AlertCard.PlaceNotice(notices[i], canvasSize, i);
            notices[i].SetAsFirstSibling();
        }
    }

    /// <summary>The template's UI sheet, for the cards' rounded corners; null where the resources are missing.</summary>
    internal static Sprite? UiSprite(string name) =>
        Resources.Exists<SpriteAtlas>("Sprites/UI") ? Resources.Load<SpriteAtlas>("Sprites/UI")?.GetSprite(name) : null;
}
