using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.UI;

namespace QuarnFramework.Utilities;

/// <summary>
/// A growing set of clones of one scene object, handing out an inactive one when asked. An object is free
/// exactly when it is inactive: the caller activates what it gets, and deactivates it to give it back.
/// </summary>
public class ObjectPool<T> where T : Component
{
    /// <summary>The pooled components, in creation order.</summary>
    protected List<T> list = [];

    /// <summary>Base name of the clones, followed by a blank and a number.</summary>
    protected string objectName = "";

    private SceneObject? original;

    /// <summary>Where the clones go.</summary>
    protected Transform? parent;

    /// <summary>Starts a new pool of clones of <paramref name="Original"/> under <paramref name="Parent"/> with <paramref name="InitialCount"/> of them.</summary>
    public void Init(string ObjectName, SceneObject Original, Transform? Parent, int InitialCount)
    {
        list = [];
        objectName = ObjectName ?? "";
        original = Original ?? throw new ArgumentNullException(nameof(Original));
        parent = Parent;
        for (int i = 0; i < InitialCount; i++)
            AddNewObject();
    }

    /// <summary>
    /// The first free object, inactive (until activated the same one is returned again); a new clone when none is
    /// free. None, with a log line, when the original has no <typeparamref name="T"/> to pool.
    /// </summary>
    public T? GetNewObject()
    {
        int index = GetAvailableObject();
        if (index < 0)
        {
            AddNewObject();
            index = GetAvailableObject();
        }
        return index < 0 ? null : list[index];
    }

    /// <summary>Deactivates every pooled object: all become free.</summary>
    public void KillAll()
    {
        foreach (var item in list)
        {
            if (item.IsAttached)
                item.SceneObject.SetActive(false);
        }
    }

    /// <summary>A copy of the list.</summary>
    public T[] ToArray() => [.. list];

    /// <summary>How many pooled objects have their own active flag set.</summary>
    public int CountActiveObject() => list.Count(static item => item.IsAttached && item.SceneObject.ActiveSelf);

    /// <summary>Calls <paramref name="Method"/> on each pooled object in order; with <paramref name="ActiveOnly"/> only on active ones.</summary>
    public void Iterate(Action<T> Method, bool ActiveOnly)
    {
        ArgumentNullException.ThrowIfNull(Method);
        foreach (var item in list.ToArray())
        {
            if (ActiveOnly && !(item.IsAttached && item.SceneObject.ActiveSelf))
                continue;
            Method(item);
        }
    }

    /// <summary>Destroys every pooled object, last to first, and empties the list.</summary>
    public void DestroyAll()
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsAttached)
                SceneObject.Destroy(list[i].SceneObject);
        }
        list.Clear();
    }

    /// <summary>Index of the first object that still exists and is inactive; -1 when there is none.</summary>
    protected int GetAvailableObject()
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsAttached && !list[i].SceneObject.IsDestroyPending && !list[i].SceneObject.ActiveSelf)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Clones the original under the parent, named after the count so far, and pools its <typeparamref name="T"/>,
    /// inactive. A clone without one is not kept, so a pool that cannot grow makes no stray objects.
    /// </summary>
    protected void AddNewObject()
    {
        if (original == null)
            throw new InvalidOperationException($"the pool has no original; call {nameof(Init)} first");
        var clone = Template.Clone(original, parent?.SceneObject, objectName + " " + list.Count);
        var component = clone.GetComponent<T>();
        clone.SetActive(false);
        if (component == null)
        {
            Log.Error($"pool '{objectName}': '{original.Name}' has no {typeof(T).Name}; nothing to pool");
            SceneObject.DestroyImmediate(clone);
            return;
        }
        list.Add(component);
    }
}
