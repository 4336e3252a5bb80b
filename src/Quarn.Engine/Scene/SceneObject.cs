namespace QuarnEngine;

/// <summary>
/// A node of the scene tree: a name, an own active flag, a parent, ordered children and components.
/// Created in the running <see cref="World"/>; destroyed at the end of the frame in which
/// <see cref="Destroy(SceneObject)"/> was called.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Creates an object in the running world, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        World = World.Current ?? throw new InvalidOperationException("No world is running; create a host first");
        Name = name;
        activeInHierarchy = true;
        World.AddRoot(this);
        if (parent != null)
            SetParent(parent);
    }

    /// <summary>The world that owns this object.</summary>
    public World World { get; }

    /// <summary>The object's name; <see cref="Find(string)"/> and messages look objects up by it.</summary>
    public string Name { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The parent, or null at the root.</summary>
    public SceneObject? Parent => parent;

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between a call to <see cref="Destroy(SceneObject)"/> and the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A root object kept alive when another scene is loaded.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>Position among the parent's children (or among the roots).</summary>
    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : World.RootIndex(this);
        set => SetSiblingIndex(value);
    }

    /// <summary>Sets the own active flag; behaviours below get OnEnable or OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the root), last among its siblings.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent || IsDestroyed)
            return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");
        }
        if (parent != null)
            parent.children.Remove(this);
        else
            World.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
            newParent.children.Add(this);
        else
            World.AddRoot(this);
        foreach (var c in components)
            c.OnParentChanged();
        RefreshActive();
    }

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : World.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Makes this object the last of its siblings (drawn on top of them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Makes this object the first of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The descendant at a path of child names separated by "/", such as "Panel/Title"; inactive objects are
    /// found too. Null when there is none.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (!child.IsDestroyed && child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant of that name at any depth, depth first, inactive ones included.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.IsDestroyed)
                continue;
            if (child.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// An active object of the running world by name, or by a path from a root such as "Main/Canvas".
    /// Null when none.
    /// </summary>
    public static SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        var world = World.Current;
        return world?.FindObject(nameOrPath, includeInactive);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance that is not attached yet.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed; components cannot be added");
        if (component.IsAttached)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Name}'");
        component.Attach(this, World.NextCreationIndex());
        components.Add(component);
        component.OnAttached();
        if (component is Behaviour behaviour)
            World.Register(behaviour);
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        // the UI asks every object of every canvas for its components twice a frame: no enumerator
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(components))
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    /// <summary>The first component of <typeparamref name="T"/>, added when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Appends every component that is a <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                results.Add(t);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in children)
            child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys the object and everything below it at the end of the current frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        target.World.QueueDestroy(target);
    }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || !component.IsAttached)
            return;
        component.SceneObject.World.QueueDestroy(component);
    }

    /// <summary>Destroys the object now; prefer <see cref="Destroy(SceneObject)"/> inside the frame loop.</summary>
    public static void DestroyImmediate(SceneObject? target)
    {
        if (target == null || target.IsDestroyed)
            return;
        target.World.DestroyNow(target);
    }

    internal List<SceneObject> ChildList => children;
    internal List<Component> ComponentList => components;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in components)
            c.OwnerDestroyed();
        IsDestroyPending = false;
    }

    internal void DetachFromParent()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            World.RemoveRoot(this);
        }
    }

    private void RefreshActive()
    {
        bool shouldBe = activeSelf && (parent == null || parent.activeInHierarchy);
        if (shouldBe == activeInHierarchy)
            return;
        activeInHierarchy = shouldBe;
        foreach (var c in components.ToArray())
        {
            c.OnHierarchyActiveChanged(shouldBe);
            if (c is Behaviour b)
                World.RefreshEnabled(b);
        }
        foreach (var child in children.ToArray())
            child.RefreshActive();
    }

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
