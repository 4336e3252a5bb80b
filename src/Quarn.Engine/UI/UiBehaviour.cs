namespace QuarnEngine.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="RectTransform"/>, added when missing.</summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? rect;

    /// <summary>The object's rect transform.</summary>
    public RectTransform RectTransform => rect ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <inheritdoc />
    protected internal override void OnAttached()
    {
        rect = SceneObject.GetOrAddComponent<RectTransform>();
        rect.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnRemoved() => rect?.Unregister(this);
}
