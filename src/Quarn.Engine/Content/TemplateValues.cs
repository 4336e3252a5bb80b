using System.Collections;
using System.Reflection;

namespace QuarnEngine.Content;

/// <summary>A member value of a template, turned into the real value once per instance.</summary>
internal abstract class TemplateValue
{
    public abstract bool TryResolve(TemplateInstance instance, out object? value, out string error);

    /// <summary>Reads the built-in resources this value names into their cache; counts what was found.</summary>
    public virtual int LoadResources() => 0;
}

/// <summary>A value that is the same for every instance: numbers, texts, colours, vectors, enums, null.</summary>
internal sealed class ConstantValue(object? value) : TemplateValue
{
    public object? Value { get; } = value;

    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        value = Value;
        error = "";
        return true;
    }
}

/// <summary>A reference kept as it is: a live copy's reference to something outside the copied tree.</summary>
internal sealed class ExternalValue(object? value) : TemplateValue
{
    public override bool TryResolve(TemplateInstance instance, out object? result, out string error)
    {
        result = value;
        error = "";
        return true;
    }
}

/// <summary>An object of the template itself: the same object of the clone.</summary>
internal sealed class ObjectRefValue(TemplateNode node) : TemplateValue
{
    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        value = instance.Objects[node.Index];
        error = "";
        return true;
    }
}

/// <summary>
/// A component of the template: the exact one (live copies), or the first component of <see cref="Type"/> on the
/// referenced object of the clone.
/// </summary>
internal sealed class ComponentRefValue(TemplateNode node, Type type, TemplateComponent? exact) : TemplateValue
{
    public Type Type { get; } = type;

    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        error = "";
        if (exact != null && instance.Components.TryGetValue(exact, out var made))
        {
            value = made;
            return true;
        }
        var target = instance.Objects[node.Index];
        foreach (var c in target.Components)
        {
            if (Type.IsInstanceOfType(c))
            {
                value = c;
                return true;
            }
        }
        value = null;
        error = $"object '{target.Name}' has no {Type.Name}";
        return false;
    }
}

/// <summary>An asset by name (and atlas for a sprite), looked up when the template is instantiated.</summary>
internal sealed class AssetRefValue(Type type, string name, string? atlas) : TemplateValue
{
    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        value = AssetLookup.Find(type, name, atlas, instance.Source);
        error = value == null ? $"{type.Name} '{(atlas != null ? atlas + "/" : "")}{name}' was not found in the loaded bundles or the resources" : "";
        return value != null;
    }

    // quiet about what is missing: a bundle may hold it, and the lookup at instantiation says so if none does
    public override int LoadResources()
    {
        if (atlas != null)
            return Resources.Exists<SpriteAtlas>(atlas) && Resources.Load<SpriteAtlas>(atlas) != null ? 1 : 0;
        return Resources.Exists(type, name) && Resources.Load(type, name) != null ? 1 : 0;
    }
}

/// <summary>An array or list whose elements are template values; a new one for every instance.</summary>
internal sealed class ListValue(Type targetType, Type elementType, TemplateValue[] items) : TemplateValue
{
    public override int LoadResources()
    {
        int found = 0;
        foreach (var item in items)
            found += item.LoadResources();
        return found;
    }

    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].TryResolve(instance, out var item, out error))
            {
                error = $"element {i}: {error}";
                value = null;
                return false;
            }
            array.SetValue(item, i);
        }
        error = "";
        if (targetType.IsArray)
        {
            value = array;
            return true;
        }
        var list = (IList)Activator.CreateInstance(targetType)!;
        foreach (var item in array)
            list.Add(item);
        value = list;
        return true;
    }
}

/// <summary>One method call a template binds to a delegate or event: a component of the clone and a public method.</summary>
internal sealed record TemplateCall(TemplateNode Node, Type ComponentType, TemplateComponent? Exact, MethodInfo Method, bool HasArgument, object? Argument);

/// <summary>A delegate or event handler that calls methods of the clone's components.</summary>
internal sealed class CallsValue(Type delegateType, TemplateCall[] calls, Delegate? external) : TemplateValue
{
    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        Delegate? combined = external;
        foreach (var call in calls)
        {
            var target = new ComponentRefValue(call.Node, call.ComponentType, call.Exact);
            if (!target.TryResolve(instance, out var component, out error))
            {
                value = null;
                return false;
            }
            var binding = new CallBinding((Component)component!, call.Method, call.HasArgument, call.Argument);
            combined = Delegate.Combine(combined, binding.CreateDelegate(delegateType));
        }
        value = combined;
        error = "";
        return true;
    }
}
