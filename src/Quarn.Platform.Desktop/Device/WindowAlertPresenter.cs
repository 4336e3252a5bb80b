using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Platform.Desktop.Device;

/// <summary>
/// Draws the device plugin's alerts and notices in the window with the engine's UI, on a canvas above the game.
/// An alert is modal: a dimmed layer over the whole screen takes every pointer event until its OK button (or the
/// back button) closes it; alerts stack, the newest on top. A notice is a banner at the top of the screen that
/// opens when clicked and goes away unopened after <see cref="NoticeSeconds"/>. Main thread only; the canvas is
/// made at the first alert or notice.
/// </summary>
public sealed class WindowAlertPresenter : IAlertPresenter
{
    /// <summary>Sorting order of the canvas: above the game's canvases.</summary>
    public const int CanvasOrder = 30000;

    // the template's look: white cards with dark ink over a dimmed navy ground, teal for the action
    private static readonly Color dim = Color.FromBytes(11, 18, 32, 140);
    private static readonly Color panel = Color.FromBytes(255, 255, 255);
    private static readonly Color accent = Color.FromBytes(20, 168, 154);
    private static readonly Color text = Color.FromBytes(30, 43, 58);
    private static readonly Color onAccent = Color.FromBytes(255, 255, 255);

    private readonly List<(SceneObject View, Action Dismissed)> alerts = [];
    private readonly List<SceneObject> notices = [];
    private Canvas? canvas;

    /// <summary>Game seconds a notice stays unless it is opened.</summary>
    public double NoticeSeconds { get; init; } = 6;

    /// <summary>Open alerts, the topmost last; each holds an "OK" button.</summary>
    public IReadOnlyList<SceneObject> Alerts => alerts.Select(a => a.View).ToList();

    /// <summary>Shown notices, newest first; a click on one opens it.</summary>
    public IReadOnlyList<SceneObject> Notices => notices;

    /// <inheritdoc />
    public void ShowAlert(string title, string message, Action dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        var view = new SceneObject("Alert", Root().SceneObject);
        Stretch(view.AddComponent<RectTransform>(), Vector2.Zero, Vector2.One);
        // the dimmed layer is a raycast target, so nothing below it can be touched while the alert is up
        view.AddComponent<Image>().Color = dim;

        var box = Area(view, "Panel", new Vector2(0.08f, 0.32f), new Vector2(0.92f, 0.68f));
        box.SceneObject.AddComponent<Image>().Color = panel;
        AddLabel(box.SceneObject, "Title", title, 24, TextStyle.Bold, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.96f));
        AddLabel(box.SceneObject, "Message", message, 18, TextStyle.None, new Vector2(0.05f, 0.28f), new Vector2(0.95f, 0.72f));

        var ok = Area(box.SceneObject, "OK", new Vector2(0.3f, 0.05f), new Vector2(0.7f, 0.23f));
        ok.SceneObject.AddComponent<Image>().Color = accent;
        ok.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Close(view));
        AddLabel(ok.SceneObject, "Label", "OK", 20, TextStyle.Bold, Vector2.Zero, Vector2.One).Color = onAccent;

        view.SetAsLastSibling();
        alerts.Add((view, dismissed));
    }

    /// <inheritdoc />
    public void ShowNotice(string title, string message, Action opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        var view = new SceneObject("Notice", Root().SceneObject);
        var rect = view.AddComponent<RectTransform>();
        view.AddComponent<Image>().Color = panel;
        AddLabel(view, "Title", title, 18, TextStyle.Bold, new Vector2(0.04f, 0.5f), new Vector2(0.96f, 0.95f));
        AddLabel(view, "Message", message, 15, TextStyle.None, new Vector2(0.04f, 0.05f), new Vector2(0.96f, 0.5f));
        view.AddComponent<Button>().OnClick.AddListener(() =>
        {
            if (Remove(view))
                opened();
        });
        var timer = view.AddComponent<NoticeTimer>();
        timer.ExpiresAt = Time.Now + NoticeSeconds;
        timer.Expired = () => Remove(view);
        notices.Insert(0, view);
        Stretch(rect, Vector2.Zero, Vector2.Zero);
        LayOutNotices();
    }

    /// <inheritdoc />
    public bool DismissTop()
    {
        if (alerts.Count == 0)
            return false;
        Close(alerts[^1].View);
        return true;
    }

    private void Close(SceneObject view)
    {
        int i = alerts.FindIndex(a => a.View == view);
        if (i < 0)
            return;
        var dismissed = alerts[i].Dismissed;
        alerts.RemoveAt(i);
        SceneObject.Destroy(view);
        dismissed();
    }

    private bool Remove(SceneObject notice)
    {
        if (!notices.Remove(notice))
            return false;
        SceneObject.Destroy(notice);
        LayOutNotices();
        return true;
    }

    /// <summary>Newest notice at the top, older ones below it; alerts stay above notices.</summary>
    private void LayOutNotices()
    {
        for (int i = 0; i < notices.Count; i++)
        {
            float top = 0.985f - i * 0.11f;
            Stretch(notices[i].GetComponent<RectTransform>()!, new Vector2(0.03f, top - 0.1f), new Vector2(0.97f, top));
            notices[i].SetAsFirstSibling();
        }
    }

    private Canvas Root()
    {
        if (canvas is { IsAttached: true })
            return canvas;
        var root = new SceneObject("DeviceAlerts") { KeepAcrossLoads = true };
        canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(450, 800);
        scaler.MatchWidthOrHeight = 0.5f;
        alerts.Clear();
        notices.Clear();
        return canvas;
    }

    private static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        Stretch(rect, min, max);
        return rect;
    }

    private static void Stretch(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.SetAnchors(min, max);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    private static Label AddLabel(SceneObject parent, string name, string value, float size, TextStyle style, Vector2 min, Vector2 max)
    {
        var label = Area(parent, name, min, max).SceneObject.AddComponent<Label>();
        label.Text = value;
        label.FontSize = size;
        label.Style = style;
        label.Color = text;
        label.Alignment = Alignment.MiddleCenter;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }
}
