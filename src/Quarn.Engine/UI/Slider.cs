namespace QuarnEngine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along its track.
/// The track is the parent of <see cref="HandleRect"/> (or of <see cref="FillRect"/>, or the slider itself); the
/// fill is anchored from the start to the value and the handle at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IImmediateDrag
{
    private float min;
    private float max = 1;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    /// <summary>Raised with the new value when it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The rectangle stretched from the start to the value.</summary>
    // Templates assign references after plain values: the fill must take the value when it arrives, not stay full.
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => min;
        set
        {
            min = Finite(value, nameof(MinValue));
            Value = this.value;
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => max;
        set
        {
            max = Finite(value, nameof(MaxValue));
            Value = this.value;
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, clamped (and rounded for whole numbers); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed)
                OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = float.Lerp(min, max, Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1));
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        UpdateVisuals();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable)
            SetFromPointer(data);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable)
            SetFromPointer(data);
    }

    private void SetFromPointer(PointerEventData data)
    {
        var track = (HandleRect ?? FillRect)?.Parent as RectTransform ?? RectTransform;
        NormalizedValue = Direction.NormalizedAt(track, data.Position);
    }

    private float Clamp(float v)
    {
        if (!float.IsFinite(v))
            v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
            v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
            Direction.Span(FillRect, 0, n);
        if (HandleRect != null)
            Direction.Span(HandleRect, n, n);
    }

    private static float Finite(float v, string name) =>
        float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite, got {v}");
}
