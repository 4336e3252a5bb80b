/*
 * Builds a template tree from a live SceneObject in two passes. CaptureNode first creates a node
 * for each object and a copy for each component it can construct, and records both in maps from
 * live to copied. Capture then reads the component members, and Map turns each value into a
 * TemplateValue, so that references inside the tree point at copies and other values are kept as
 * they are. Delegates go through MapDelegate, and ReboundDelegateValue binds their methods to the
 * clone's components when an instance is resolved.
 */
using System.Collections;
using System.Reflection;

namespace QuarnEngine.Content;

/// <summary>Copies a live object tree into template nodes, so a clone can be made of it like of any template.</summary>
internal static class LiveCapture
{
    public static TemplateNode Capture(SceneObject original, out int count)
    {
        // Keyed by identity, so an Equals override on a component type cannot merge two live
        // objects.
        var nodes = new Dictionary<SceneObject, TemplateNode>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, TemplateComponent>(ReferenceEqualityComparer.Instance);
        var live = new List<(Component Live, TemplateComponent Copy)>();
        // The whole tree must be in the maps before any member is read: a component on the root
        // may refer to one on the last child, and would otherwise be taken for something outside
        // the tree.
        var root = CaptureNode(original, null, nodes, components, live);
        count = nodes.Count;
        foreach (var (component, copy) in live)
        {
            foreach (var member in TemplateMembers.Of(copy.Type).Ordered)
            {
                if (member.IsEvent || !member.CanRead)
                    continue;
                object? value;
                try
                {
                    value = member.Get(component);
                }
                catch (TargetInvocationException e)
                {
                    // A getter that throws through reflection arrives wrapped, so the inner
                    // exception holds the reason. Only that member is skipped; the rest of the
                    // component is still copied.
                    Log.Warning($"copying '{original.Name}': {copy.Type.Name}.{member.Name} could not be read ({e.InnerException?.Message}); skipped");
                    continue;
                }
                copy.Fields.Add((member, Map(value, member.Type, nodes, components)));
            }
        }
        return root;
    }

    private static TemplateNode CaptureNode(SceneObject o, TemplateNode? parent, Dictionary<SceneObject, TemplateNode> nodes,
        Dictionary<Component, TemplateComponent> components, List<(Component, TemplateComponent)> live)
    {
        // Index is read before the node joins the map, so it numbers the tree in preorder: the
        // root is 0, its first child 1, that child's own child 2, and the root's second child
        // comes after them.
        var node = new TemplateNode(o.Name, o.ActiveSelf, parent) { Index = nodes.Count };
        nodes[o] = node;
        foreach (var c in o.Components)
        {
            var type = c.GetType();
            // The registered factory is preferred; the constructor lookup below serves types
            // without one.
            var registration = ComponentRegistry.NameOf(type) is { } name ? ComponentRegistry.Get(name) : null;
            Func<Component>? create = registration?.Create;
            if (create == null)
            {
                var constructor = type.GetConstructor(Type.EmptyTypes);
                if (constructor == null)
                {
                    // A component left out is missing from the map too, so references to it from
                    // copied components keep pointing at the live one.
                    Log.Warning($"copying '{o.Name}': {type.Name} has no public parameterless constructor; left out of the copy");
                    continue;
                }
                create = () => (Component)constructor.Invoke(null);
            }
            var copy = new TemplateComponent(node, type, create);
            node.Components.Add(copy);
            components[c] = copy;
            live.Add((c, copy));
        }
        foreach (var child in o.Children)
        {
            // Destroyed children are passed over with everything below them and do not add to the
            // count.
            if (!child.IsDestroyed)
                node.Children.Add(CaptureNode(child, node, nodes, components, live));
        }
        return node;
    }

    /// <summary>
    /// Picks the kind of template value by the first case that fits. An object or component outside
    /// the captured tree fails its when test and falls through to ExternalValue, which carries the
    /// same reference.
    /// </summary>
    private static TemplateValue Map(object? value, Type type, Dictionary<SceneObject, TemplateNode> nodes, Dictionary<Component, TemplateComponent> components)
    {
        switch (value)
        {
            case null:
                return new ConstantValue(null);
            case SceneObject o when nodes.TryGetValue(o, out var node):
                return new ObjectRefValue(node);
            case Component c when components.TryGetValue(c, out var copy):
                return new ComponentRefValue(copy.Node, copy.Type, copy);
            case Delegate d:
                return MapDelegate(d, type, components);
            // The declared type decides, not only the value: an array held in a member of type
            // object goes to ExternalValue whole, and its items are not mapped.
            case Array array when type.IsArray:
                return MapItems(array, type, type.GetElementType()!, nodes, components);
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                return MapItems(list, type, type.GetGenericArguments()[0], nodes, components);
            default:
                return new ExternalValue(value);
        }
    }

    /// <summary>
    /// Each item goes back through Map, so nested lists and references inside them are handled too,
    /// and the order of the items is kept.
    /// </summary>
    private static ListValue MapItems(IEnumerable items, Type type, Type elementType, Dictionary<SceneObject, TemplateNode> nodes, Dictionary<Component, TemplateComponent> components)
    {
        var mapped = new List<TemplateValue>();
        foreach (var item in items)
            mapped.Add(Map(item, elementType, nodes, components));
        return new ListValue(type, elementType, [.. mapped]);
    }

    /// <summary>Handlers on copied components are bound to their copies; handlers on anything else are kept.</summary>
    private static TemplateValue MapDelegate(Delegate d, Type type, Dictionary<Component, TemplateComponent> components)
    {
        Delegate? kept = null;
        var calls = new List<TemplateCall>();
        var rebound = new List<(TemplateComponent Target, MethodInfo Method)>();
        // A multicast delegate is split by target. With one handler on a copied component and one
        // static handler, the first goes to rebound and the second to kept.
        foreach (var part in d.GetInvocationList())
        {
            // A CallBinding is not a component itself, so its inner Target is looked up, and the
            // method and argument are carried over to a new call.
            if (part.Target is CallBinding binding && components.TryGetValue(binding.Target, out var bindingTarget))
                calls.Add(new TemplateCall(bindingTarget.Node, bindingTarget.Type, bindingTarget, binding.Method, binding.HasArgument, binding.Argument));
            else if (part.Target is Component c && components.TryGetValue(c, out var target))
                rebound.Add((target, part.Method));
            else
                kept = Delegate.Combine(kept, part);
        }
        // With nothing to rebind, the delegate is passed on unsplit.
        if (calls.Count == 0 && rebound.Count == 0)
            return new ExternalValue(d);
        return new ReboundDelegateValue(type, new CallsValue(type, [.. calls], kept), rebound);
    }
}

/// <summary>A live delegate whose methods on copied components are bound to the clone's components.</summary>
internal sealed class ReboundDelegateValue(Type type, CallsValue rest, List<(TemplateComponent Target, MethodInfo Method)> rebound) : TemplateValue
{
    public override bool TryResolve(TemplateInstance instance, out object? value, out string error)
    {
        // The other calls are resolved first; if that fails, its error is handed on and no
        // delegate is built.
        if (!rest.TryResolve(instance, out var combined, out error))
        {
            value = null;
            return false;
        }
        var result = (Delegate?)combined;
        foreach (var (target, method) in rebound)
        {
            // A handler whose component has no counterpart in this instance is dropped without an
            // error. The others are appended after the resolved rest, so they run last.
            if (instance.Components.TryGetValue(target, out var clone))
                result = Delegate.Combine(result, Delegate.CreateDelegate(type, clone, method));
        }
        // Null when the rest resolved to null and no handler was bound; that still counts as
        // success.
        value = result;
        return true;
    }
}
