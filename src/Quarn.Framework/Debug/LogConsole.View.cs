using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

// The console's screen: filter buttons and actions at the top, the list below; built the first time it opens.
public partial class LogConsole
{
    private const float RowHeight = 34;

    // the developer's tools are laid out on a square, so they read the same in portrait and landscape windows
    internal static readonly Vector2 ToolDesignSize = new(600, 600);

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
        canvas = UiKit.Canvas("LogConsole", 110, ToolDesignSize);

        var panel = UiKit.Area(canvas.SceneObject, "Panel", Vector2.Zero, Vector2.One);
        UiKit.Paint(panel, new Color(0.05f, 0.06f, 0.08f, 0.92f));

        float x = 6;
        foreach (var level in levels)
        {
            var captured = level;
            filterButtons[level] = HeaderButton(panel, level.ToString(), x, Top0, () => SetLevelShown(captured, !IsLevelShown(captured)));
            x += 88;
        }
        HeaderButton(panel, "Clear", 6, Top0 + 40, Clear);
        HeaderButton(panel, "Copy", 94, Top0 + 40, () => Copy());
        HeaderButton(panel, "Close", 182, Top0 + 40, () => Show(false));
        statusLabel = UiKit.Text(UiKit.Row(panel.SceneObject, "Status", Top0 + 40, 34, 272, 6), "", 12, new Color(0.7f, 0.75f, 0.8f),
            Alignment.MiddleLeft);

        var view = UiKit.Fill(panel.SceneObject, "List", 6);
        view.OffsetMax = new Vector2(-6, -(Top0 + 80));
        UiKit.Paint(view, new Color(0, 0, 0, 0.35f));
        scroll = UiKit.Scroll(view);
        // room at the right for the scrollbar, which lies over the list
        scroll.Viewport!.OffsetMax = new Vector2(-12, 0);
        content = UiKit.ScrollContent(scroll);
        UiKit.Stack(content, new Padding(6, 6, 4, 4), 2);
        scroll.OnValueChanged.AddListener(p => followNewest = p.Y <= 0.001f);
        UiKit.VerticalScrollbar(scroll, "Scrollbar", 10, new Color(1, 1, 1, 0.1f), new Color(1, 1, 1, 0.5f));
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
            var rt = UiKit.Child(content.SceneObject, "Line");
            rt.SizeDelta = new Vector2(0, RowHeight);
            rows.Add(UiKit.Text(rt, "", 12, Color.White, Alignment.UpperLeft));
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

    private static (Image, Label) HeaderButton(RectTransform parent, string text, float x, float y, Action onClick)
    {
        var button = UiKit.Button(UiKit.At(parent.SceneObject, "Button_" + text, x, y, 84, 34), text, onClick, new Color(0.85f, 0.87f, 0.9f),
            Color.Black, 12, style: TextStyle.None, captionInset: 0);
        return ((Image)button.TargetGraphic!, UiKit.Caption(button));
    }
}
