using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// Shows the chosen one of <see cref="Options"/> in <see cref="CaptionLabel"/>; a click opens the list of options
/// on a canvas of its own above everything else (sorting order <see cref="ListSortingOrder"/>), with a transparent
/// blocker under it over the whole screen. Picking an option or clicking outside the list closes it.
/// The list takes its placement and look from <see cref="Template"/> when one is set (its anchors, pivot,
/// position, size and image), else it opens below the dropdown at its width.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> options = [];
    private int value;
    private SceneObject? list;
    private SceneObject? blocker;

    /// <summary>The option texts, in order; change through <see cref="AddOptions"/> and <see cref="ClearOptions"/>.</summary>
    public IReadOnlyList<string> Options => options;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    /// <summary>Placement and look of the open list (usually an inactive child); null uses the defaults.</summary>
    public RectTransform? Template { get; set; }

    /// <summary>Height of one option row in canvas units.</summary>
    public float ItemHeight { get; set; } = 20;

    /// <summary>Highest list without a template; longer lists scroll.</summary>
    public float MaxListHeight { get; set; } = 150;

    /// <summary>Font size of the option rows.</summary>
    public float ItemFontSize { get; set; } = 14;

    /// <summary>Colour of the option texts.</summary>
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>Sorting order of the open list's canvas.</summary>
    public int ListSortingOrder { get; set; } = 30000;

    /// <summary>Raised with the new index when the chosen option changes (not when options are added).</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>True while the list is open.</summary>
    public bool IsOpen => list != null;

    /// <summary>The open list's root, or null.</summary>
    public SceneObject? OpenList => list;

    /// <summary>Index of the chosen option, clamped to the options; a change raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = ClampIndex(value);
            if (v == this.value)
                return;
            this.value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the index without raising the event.</summary>
    public void SetValueWithoutNotify(int index)
    {
        value = ClampIndex(index);
        RefreshShownValue();
    }

    /// <summary>Appends options.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
            options.Add(t ?? "");
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value becomes 0.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the chosen option's text into the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionLabel != null)
            CaptionLabel.Text = value < options.Count ? options[value] : "";
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable)
            return;
        if (IsOpen)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsOpen || options.Count == 0 || !IsActiveAndEnabled)
            return;
        blocker = new SceneObject("Blocker");
        var blockCanvas = blocker.AddComponent<Canvas>();
        blockCanvas.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        var scaler = FindScaler();
        if (scaler != null)
            CopyScaler(scaler, blocker.AddComponent<CanvasScaler>());

        list = new SceneObject("Dropdown List", SceneObject);
        var rt = list.AddComponent<RectTransform>();
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        var background = list.AddComponent<Image>();
        float contentHeight = options.Count * ItemHeight;
        if (Template != null)
        {
            rt.AnchorMin = Template.AnchorMin;
            rt.AnchorMax = Template.AnchorMax;
            rt.Pivot = Template.Pivot;
            rt.AnchoredPosition = Template.AnchoredPosition;
            rt.SizeDelta = Template.SizeDelta;
            if (Template.Graphic is Image look)
            {
                background.Sprite = look.Sprite;
                background.Type = look.Type;
                background.Color = look.Color;
            }
        }
        else
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, 2);
            rt.SizeDelta = new Vector2(0, MathF.Min(MaxListHeight, contentHeight));
        }

        var viewportObject = new SceneObject("Viewport", list);
        var viewport = Stretch(viewportObject.AddComponent<RectTransform>());
        viewportObject.AddComponent<Image>().Color = Color.Clear;
        viewportObject.AddComponent<Mask>().ShowGraphic = false;
        var contentObject = new SceneObject("Content", viewportObject);
        var content = contentObject.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        for (int i = 0; i < options.Count; i++)
            AddItem(contentObject, i);
        // open with the chosen option in view
        float wanted = value * ItemHeight;
        content.AnchoredPosition = new Vector2(0, wanted);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list != null)
        {
            list.SetActive(false);
            SceneObject.Destroy(list);
            list = null;
        }
        if (blocker != null)
        {
            blocker.SetActive(false);
            SceneObject.Destroy(blocker);
            blocker = null;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void AddItem(SceneObject content, int index)
    {
        var item = new SceneObject($"Item {index}: {options[index]}", content);
        var rt = item.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, ItemHeight);
        rt.AnchoredPosition = new Vector2(0, -index * ItemHeight);
        var bg = item.AddComponent<Image>();
        bg.Color = index == value ? new Color(0.85f, 0.9f, 1f) : Color.White;
        var button = item.AddComponent<Button>();
        button.OnClick.AddListener(() => Pick(index));
        var textObject = new SceneObject("ItemLabel", item);
        var textRect = Stretch(textObject.AddComponent<RectTransform>());
        textRect.OffsetMin = new Vector2(20, 1);
        textRect.OffsetMax = new Vector2(-10, -2);
        var label = textObject.AddComponent<Label>();
        label.Text = options[index];
        label.FontSize = ItemFontSize;
        label.Color = ItemTextColor;
        label.Alignment = Alignment.MiddleLeft;
        label.Wrap = false;
        label.RaycastTarget = false;
    }

    private void Pick(int index)
    {
        Hide();
        Value = index;
    }

    private int ClampIndex(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);

    private CanvasScaler? FindScaler()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c && c.IsRoot)
                return o.GetComponent<CanvasScaler>();
        }
        return null;
    }

    private static void CopyScaler(CanvasScaler from, CanvasScaler to)
    {
        to.Mode = from.Mode;
        to.ReferenceResolution = from.ReferenceResolution;
        to.MatchMode = from.MatchMode;
        to.MatchWidthOrHeight = from.MatchWidthOrHeight;
        to.ConstantScale = from.ConstantScale;
    }

    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
