using System.Numerics;
using System.Text;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// One line of editable text shown by <see cref="TextComponent"/>. A press selects it and starts editing: typed
/// characters that the <see cref="ContentType"/> accepts go in at the caret; Backspace and Delete remove, Left,
/// Right, Home and End move the caret. Enter, or selecting something else (a press elsewhere), ends editing and
/// raises <see cref="OnEndEdit"/>. Tab moves to the next field of the same canvas, Shift+Tab to the previous one.
/// <see cref="Placeholder"/> shows while the text is empty. The text stays on one line inside the field (the field
/// clips what it holds): longer text scrolls sideways so that the caret is always in view.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private readonly StringBuilder buffer = new();
    private string text = "";
    private int caret;
    private int characterLimit;
    private double caretShownAt;
    private Image? caretImage;
    private float scroll;
    private float? labelHomeX;
    private long focusedAtFrame = -1;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>What may be typed; changing it filters the current text.</summary>
    public ContentType ContentType
    {
        get;
        set
        {
            field = value;
            SetTextWithoutNotify(text);
        }
    }

    /// <summary>Most characters; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetTextWithoutNotify(text);
        }
    }

    /// <summary>Colour of the caret.</summary>
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Width of the caret in canvas units.</summary>
    public float CaretWidth { get; set; } = 2;

    /// <summary>Raised with the text after each edit.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while editing.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret index in the text.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The text; what the content type does not accept is left out. A change raises <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => text;
        set
        {
            var before = text;
            SetTextWithoutNotify(value);
            if (text != before)
                OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Sets the text (filtered) without raising the event.</summary>
    public void SetTextWithoutNotify(string? value)
    {
        buffer.Clear();
        foreach (char c in value ?? "")
        {
            if (Accepts(buffer, buffer.Length, c))
                buffer.Append(c);
        }
        text = buffer.ToString();
        caret = Math.Min(caret, text.Length);
        Refresh();
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable)
            return;
        IsFocused = true;
        caret = text.Length;
        caretShownAt = Time.Now;
        focusedAtFrame = Time.FrameCount;
        var events = EventSystem.Current;
        if (events != null && events.Selected != SceneObject)
            events.SetSelected(SceneObject);
    }

    /// <summary>Ends editing, raising <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        Refresh();
        var events = EventSystem.Current;
        if (events != null && events.Selected == SceneObject)
            events.SetSelected(null);
        OnEndEdit.Invoke(text);
    }

    /// <summary>True when <paramref name="c"/> may go at <paramref name="at"/> in <paramref name="current"/> under the content type and the limit.</summary>
    public bool Accepts(StringBuilder current, int at, char c)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (char.IsControl(c) || (characterLimit > 0 && current.Length >= characterLimit))
            return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) ? !(at == 0 && Contains(current, '-')) : c == '-' && at == 0 && !Contains(current, '-');
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c))
                    return !(at == 0 && Contains(current, '-'));
                if (c == '-')
                    return at == 0 && !Contains(current, '-');
                return c == '.' && !Contains(current, '.') && !(at == 0 && Contains(current, '-'));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    void ISelectHandler.OnSelect()
    {
        if (!IsFocused)
            ActivateInputField();
    }

    void IDeselectHandler.OnDeselect() => DeactivateInputField();

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsFocused && TextComponent != null)
        {
            caret = CaretFromPointer(data.Position);
            caretShownAt = Time.Now;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!IsFocused)
            return;
        if (!IsInteractable)
        {
            DeactivateInputField();
            return;
        }
        bool changed = false;
        var typed = Input.TypedText;
        if (typed.Length > 0)
        {
            buffer.Clear().Append(text);
            foreach (char c in typed)
            {
                if (Accepts(buffer, caret, c))
                {
                    buffer.Insert(caret, c);
                    caret++;
                    changed = true;
                }
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            buffer.Clear().Append(text).Remove(caret - 1, 1);
            caret--;
            changed = true;
        }
        if (Input.GetKeyDown(Key.Delete) && caret < text.Length)
        {
            buffer.Clear().Append(text).Remove(caret, 1);
            changed = true;
        }
        if (Input.GetKeyDown(Key.Left))
            caret = Math.Max(0, caret - 1);
        if (Input.GetKeyDown(Key.Right))
            caret = Math.Min(text.Length, caret + 1);
        if (Input.GetKeyDown(Key.Home))
            caret = 0;
        if (Input.GetKeyDown(Key.End))
            caret = text.Length;
        if (changed)
        {
            // re-filter: a deletion can make a kept character invalid (a minus sign no longer first)
            var edited = buffer.ToString();
            int before = caret;
            SetTextWithoutNotify(edited);
            caret = Math.Min(before, text.Length);
            caretShownAt = Time.Now;
            OnValueChanged.Invoke(text);
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.NumPadEnter))
            DeactivateInputField();
        else if (Input.GetKeyDown(Key.Tab) && focusedAtFrame != Time.FrameCount)
            MoveFocus(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
    }

    /// <summary>Ends editing here and starts it in the next (or previous) usable field of the same canvas, in tree order.</summary>
    private void MoveFocus(int step)
    {
        var root = SceneObject;
        while (root.Parent != null && root.GetComponent<Canvas>() == null)
            root = root.Parent;
        var fields = new List<InputField>();
        root.GetComponentsInChildren(fields);
        fields.RemoveAll(f => f != this && !(f.IsActiveAndEnabled && f.IsInteractable && f.SceneObject.ActiveInHierarchy));
        int at = fields.IndexOf(this);
        if (fields.Count < 2 || at < 0)
            return;
        var next = fields[(at + step + fields.Count) % fields.Count];
        DeactivateInputField();
        next.ActivateInputField();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        Refresh();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = text;
            // one line, clipped to the field: long text must not run under the next field
            TextComponent.Wrap = false;
            if (IsAttached && SceneObject.GetComponent<Mask>() == null)
                SceneObject.AddComponent<Mask>();
        }
        if (Placeholder != null)
            Placeholder.Enabled = text.Length == 0;
        UpdateCaret();
        ScrollToCaret();
    }

    /// <summary>Shifts the label sideways so that the caret stays inside the label's own width.</summary>
    private void ScrollToCaret()
    {
        var label = TextComponent;
        if (label == null || !label.IsAttached)
            return;
        var rt = label.RectTransform;
        labelHomeX ??= rt.AnchoredPosition.X;
        float width = rt.Rect.Width;
        float full = TextWidth(label);
        if (!IsFocused || full <= width || width <= 0)
            scroll = 0;
        else
        {
            // the text is drawn from `start` (negative when it is wider than the label and not left-aligned)
            float start = (width - full) * label.Alignment.Horizontal();
            float x = CaretX(label, caret);
            if (x - scroll > width - CaretWidth)
                scroll = x - width + CaretWidth;
            if (x - scroll < 0)
                scroll = x;
            scroll = Math.Clamp(scroll, start, start + full - width + CaretWidth);
        }
        rt.AnchoredPosition = new Vector2(labelHomeX.Value - scroll, rt.AnchoredPosition.Y);
    }

    /// <summary>How far the text is scrolled to keep the caret in view, in canvas units.</summary>
    public float HorizontalScroll => scroll;

    private static float TextWidth(Label label)
    {
        var font = label.Font ?? Fonts.Default;
        return font == null ? 0 : TextEngine.Current.MeasureWidth(Fonts.Resolve(font, label.Style, out _), label.FontSize, label.Text);
    }


    private void UpdateCaret()
    {
        var label = TextComponent;
        if (label == null || !label.IsAttached)
            return;
        if (caretImage == null || !caretImage.IsAttached)
        {
            if (!IsFocused)
                return;
            var o = new SceneObject("Caret", label.SceneObject);
            caretImage = o.AddComponent<Image>();
            caretImage.RaycastTarget = false;
        }
        bool blinkOn = (Time.Now - caretShownAt) % 1.0 < 0.5;
        caretImage.SceneObject.SetActive(IsFocused && blinkOn);
        if (!IsFocused)
            return;
        caretImage.Color = CaretColor;
        var font = label.Font ?? Fonts.Default;
        float lineHeight = font != null ? TextEngine.Current.GetMetrics(Fonts.Resolve(font, label.Style, out _), label.FontSize).LineHeight : label.FontSize;
        float v = label.Alignment.Vertical();
        var rt = caretImage.RectTransform;
        rt.AnchorMin = new Vector2(0, v);
        rt.AnchorMax = new Vector2(0, v);
        rt.Pivot = new Vector2(0.5f, v);
        rt.SizeDelta = new Vector2(CaretWidth, lineHeight);
        rt.AnchoredPosition = new Vector2(CaretX(label, caret), 0);
    }

    private static float CaretX(Label label, int index)
    {
        var font = label.Font ?? Fonts.Default;
        if (font == null)
            return 0;
        var face = Fonts.Resolve(font, label.Style, out _);
        var engine = TextEngine.Current;
        float full = engine.MeasureWidth(face, label.FontSize, label.Text);
        float prefix = engine.MeasureWidth(face, label.FontSize, label.Text.AsSpan(0, Math.Min(index, label.Text.Length)));
        float width = label.RectTransform.Rect.Width;
        return (width - full) * label.Alignment.Horizontal() + prefix;
    }

    private int CaretFromPointer(Vector2 screen)
    {
        var label = TextComponent!;
        if (!label.RectTransform.ScreenToLocal(screen, out var local))
            return caret;
        float x = local.X - label.RectTransform.Rect.X;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            float d = MathF.Abs(CaretX(label, i) - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++)
        {
            if (sb[i] == c)
                return true;
        }
        return false;
    }
}
