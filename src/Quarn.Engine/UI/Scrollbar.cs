namespace QuarnEngine.UI;

/// <summary>
/// A handle of <see cref="HandleSize"/> (0..1 of the track) at <see cref="Value"/> (0..1) along its track, the
/// parent of <see cref="HandleRect"/>. Pressing or dragging puts the handle's centre under the pointer.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IImmediateDrag
{
    private float value;
    private float size = 0.2f;

    /// <summary>Raised with the new value when it changes by the pointer or <see cref="Value"/>.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Which way the value grows; bottom to top by default (1 = top).</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    /// <summary>Position 0..1; a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed)
                OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Size of the handle as 0..1 of the track.</summary>
    public float HandleSize
    {
        get => size;
        set
        {
            size = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1);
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
        var track = HandleRect?.Parent as RectTransform ?? RectTransform;
        float at = Direction.NormalizedAt(track, data.Position);
        Value = size >= 1 ? 0 : (at - size / 2) / (1 - size);
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null)
            return;
        float start = value * (1 - size);
        Direction.Span(HandleRect, start, start + size);
    }
}
