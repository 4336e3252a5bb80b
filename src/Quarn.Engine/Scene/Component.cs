namespace QuarnEngine;

/// <summary>A piece of data or behaviour attached to one <see cref="QuarnEngine.SceneObject"/>.</summary>
public abstract class Component
{
    private SceneObject? owner;
    // owner set and not destroyed, kept as a flag so that a per-frame check (a tween's target) reads this object only
    private bool attached;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>True once the component has been attached and not removed.</summary>
    public bool IsAttached => attached;

    /// <summary>Name of the owning object.</summary>
    public string Name => owner?.Name ?? "";

    /// <summary>Order in which components of the world were created; behaviours update in this order.</summary>
    public long CreationIndex { get; private set; }

    /// <summary>Shortcut for <see cref="QuarnEngine.SceneObject.GetComponent{T}"/> on the owner.</summary>
    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    internal void Attach(SceneObject target, long creationIndex)
    {
        owner = target;
        attached = !target.IsDestroyed;
        CreationIndex = creationIndex;
    }

    internal void Detach()
    {
        owner = null;
        attached = false;
    }

    internal void OwnerDestroyed() => attached = false;

    /// <summary>Called once right after the component was attached, before any lifecycle call.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>Called when the active-in-hierarchy state of the owner changes.</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called after the owner got a new parent.</summary>
    protected internal virtual void OnParentChanged() { }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}
