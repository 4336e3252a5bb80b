namespace QuarnEngine.UI;

/// <summary>
/// Base of the widgets: it can be made non-interactable, and it tints its <see cref="TargetGraphic"/> by state
/// (normal, highlighted under the pointer, pressed, disabled) at once, before every draw.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool hovered;
    private bool pressed;

    /// <summary>False disables the widget: it looks disabled and ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The tints.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True when <see cref="Interactable"/> and every canvas group above allows interaction.</summary>
    public bool IsInteractable => Interactable && IsAttached && CanvasGroup.IsInteractable(SceneObject);

    /// <summary>The state the widget shows.</summary>
    public SelectionState State => !IsInteractable ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True while the pointer is over the widget.</summary>
    protected bool IsHovered => hovered;

    /// <summary>True while the widget holds the press.</summary>
    protected bool IsPressed => pressed;

    /// <inheritdoc />
    protected internal override void OnAttached()
    {
        base.OnAttached();
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => ApplyTint();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        ApplyTint();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    protected void ApplyTint()
    {
        if (TargetGraphic is { IsAttached: true } g)
            g.Tint = Colors.For(State);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData data) => hovered = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData data) => hovered = false;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData data) => pressed = IsInteractable;

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData data) => pressed = false;
}
