using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

// The console's screen: filter buttons and actions at the top, the list below; built the first time it opens.
public partial class LogConsole
{
    private const float RowHeight = 34;

    // below the frame-rate overlay, which the GUI pass draws above every canvas
    private const float Top0 = 72;

    private Canvas? canvas;
    private ScrollView? scroll;
    private RectTransform? content;
    private Label? statusLabel;
    private readonly List<Label> rows = [];
    private readonly Dictionary<LogLevel, (Image image, Label label)> filterButtons = [];
    private bool followNewest = true;

    /// <summary>The console's canvas, once it has been opened.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The labels of the lines on screen, top to bottom.</summary>
    public IReadOnlyList<Label> Rows => rows;

    /// <summary>The button that shows or hides the lines of <paramref name="level"/>, once the console is built.</summary>
    public Button? FilterButton(LogLevel level) =>
        filterButtons.TryGetValue(level, out var b) ? b.image.SceneObject.GetComponent<Button>() : null;

    private void Build()
    {
        var root = new SceneObject("LogConsole") { KeepAcrossLoads = true };
        root.AddComponent<RectTransform>();
        canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 110;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(600, 600);
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;

        var panel = Stretched("Panel", canvas.RectTransform);
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.08f, 0.92f);

        float x = 6;
        foreach (var level in levels)
        {
            var captured = level;
            var (image, label) = HeaderButton(panel, level.ToString(), x, Top0, 84, () => SetLevelShown(captured, !IsLevelShown(captured)));
            filterButtons[level] = (image, label);
            x += 88;
        }
        HeaderButton(panel, "Clear", 6, Top0 + 40, 84, Clear);
        HeaderButton(panel, "Copy", 94, Top0 + 40, 84, () => Copy());
        HeaderButton(panel, "Close", 182, Top0 + 40, 84, () => Show(false));
        var statusRt = Top(panel, "Status", 272, Top0 + 40, 0, 34);
        statusRt.OffsetMax = new Vector2(-6, statusRt.OffsetMax.Y);
        statusLabel = statusRt.SceneObject.AddComponent<Label>();
        statusLabel.FontSize = 12;
        statusLabel.Color = new Color(0.7f, 0.75f, 0.8f);
        statusLabel.Alignment = Alignment.MiddleLeft;
        statusLabel.RaycastTarget = false;

        var view = Stretched("List", panel);
        view.OffsetMax = new Vector2(-6, -(Top0 + 80));
        view.OffsetMin = new Vector2(6, 6);
        view.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = 40;
        var viewport = Stretched("Viewport", view);
        viewport.OffsetMax = new Vector2(-12, 0);
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        scroll.Viewport = viewport;
        content = new SceneObject("Content", viewport.SceneObject).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(6, 6, 4, 4);
        layout.Spacing = 2;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.OnValueChanged.AddListener(p => followNewest = p.Y <= 0.001f);

        var barRt = Stretched("Scrollbar", view);
        barRt.AnchorMin = new Vector2(1, 0);
        barRt.OffsetMin = new Vector2(-10, 0);
        barRt.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.1f);
        var bar = barRt.SceneObject.AddComponent<Scrollbar>();
        var handle = Stretched("Handle", barRt);
        handle.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        scroll.ScrollbarVisibility = ScrollbarVisibility.AutoHide;
    }

    private void Redraw()
    {
        if (content == null || scroll == null)
            return;
        int shown = 0;
        for (int i = entries.Count - 1; i >= 0 && shown < ShownLines; i--)
            if (shownLevels[(int)entries[i].Level])
                shown++;
        while (rows.Count < shown)
        {
            var rt = new SceneObject("Line", content.SceneObject).AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(0, RowHeight);
            var label = rt.SceneObject.AddComponent<Label>();
            label.FontSize = 12;
            label.Wrap = true;
            label.Alignment = Alignment.UpperLeft;
            label.RaycastTarget = false;
            rows.Add(label);
        }
        int row = shown - 1;
        for (int i = entries.Count - 1; i >= 0 && row >= 0; i--)
        {
            var entry = entries[i];
            if (!shownLevels[(int)entry.Level])
                continue;
            var label = rows[row--];
            label.SceneObject.SetActive(true);
            label.Text = entry.ToString();
            label.Color = LevelColor(entry.Level);
        }
        for (int i = shown; i < rows.Count; i++)
            rows[i].SceneObject.SetActive(false);

        foreach (var (level, (image, label)) in filterButtons)
        {
            int count = entries.Count(e => e.Level == level);
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", level, count);
            image.Color = IsLevelShown(level) ? LevelColor(level) : new Color(0.3f, 0.3f, 0.33f);
        }
        if (statusLabel != null)
            statusLabel.Text = Status;
        if (followNewest)
            scroll.VerticalNormalizedPosition = 0;
    }

    private static Color LevelColor(LogLevel level) => level switch
    {
        LogLevel.Debug => new Color(0.6f, 0.65f, 0.7f),
        LogLevel.Info => new Color(0.9f, 0.92f, 0.95f),
        LogLevel.Warning => new Color(1f, 0.8f, 0.3f),
        _ => new Color(1f, 0.45f, 0.4f),
    };

    private static (Image, Label) HeaderButton(RectTransform parent, string text, float x, float y, float width, Action onClick)
    {
        var rt = Top(parent, "Button_" + text, x, y, width, 34);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.85f, 0.87f, 0.9f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var labelRt = Stretched("Text", rt);
        var label = labelRt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 12;
        label.Color = Color.Black;
        label.Alignment = Alignment.MiddleCenter;
        label.RaycastTarget = false;
        return (image, label);
    }

    // A rectangle hanging from the top-left of its parent, x and y downwards in canvas units; width 0 stretches.
    private static RectTransform Top(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), new Vector2(width == 0 ? 1 : 0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    private static RectTransform Stretched(string name, RectTransform parent)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }
}
