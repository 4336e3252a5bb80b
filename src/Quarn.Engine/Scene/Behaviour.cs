using System.Collections;

namespace QuarnEngine;

/// <summary>
/// A component with a lifecycle driven by the frame loop. <see cref="Awake"/> runs once when the object is first
/// active; <see cref="Start"/> once before the first <see cref="Update"/>; <see cref="OnDestroy"/> when it goes.
/// Every call happens on the main thread; an exception thrown by one is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Removed;

    /// <summary>A disabled behaviour gets no Start, Update, LateUpdate or OnGui.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            World.Current?.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && SceneObject.ActiveInHierarchy;

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>When the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>When the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after routines and tweens advanced.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>The immediate-mode GUI pass, after drawing.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>The app gains (true) or loses (false) the input focus.</summary>
    protected internal virtual void OnFocus(bool focused) { }

    /// <summary>The app is about to quit.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>The behaviour or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a routine hosted by this behaviour. Its first step runs inside this call; it stops when the object
    /// is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = World.Current ?? throw new InvalidOperationException("No world is running; create a host first");
        return world.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started by this behaviour; a finished or null routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine hosted by this behaviour.</summary>
    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    internal void Call(Action<Behaviour> step, string what)
    {
        try
        {
            step(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.{what} on '{Name}'");
        }
    }
}
