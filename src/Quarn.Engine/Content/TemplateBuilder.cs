/*
 * Builds live scene objects from a template's node tree in separate passes over the whole tree,
 * since a member value may refer to an object or component anywhere in the clone. CreateChildren
 * fills the Objects table of a TemplateInstance, AddComponents fills its Components table, and
 * SetMembers resolves values against that instance, so the passes must keep this order. A
 * component that cannot be added or a value that does not resolve is logged and left out while the
 * rest of the clone is still made.
 */
using System.Reflection;

namespace QuarnEngine.Content;

/// <summary>Makes the clone of a template: objects, then components, then members, then it wakes up.</summary>
internal static class TemplateBuilder
{
    public static SceneObject Build(Template template, SceneObject? parent, string? name)
    {
        var instance = new TemplateInstance(template.Name, template.NodeCount, template.Source);
        var root = template.Root;
        // built inactive so that no behaviour wakes up before its members are set
        var rootObject = new SceneObject(name ?? root.Name);
        rootObject.SetActive(false);
        // The root has index 0; CreateChildren stores only the nodes below it.
        instance.Objects[0] = rootObject;
        CreateChildren(root, rootObject, instance);
        AddComponents(root, instance);
        SetMembers(root, instance);
        // Attached while the clone is still inactive, so the activation below happens with the
        // root already in its final place.
        if (parent != null)
            rootObject.SetParent(parent);
        // The template's own flag comes last: a root saved as inactive gives a clone that stays
        // inactive.
        rootObject.SetActive(root.Active);
        return rootObject;
    }

    private static void CreateChildren(TemplateNode node, SceneObject target, TemplateInstance instance)
    {
        foreach (var child in node.Children)
        {
            var made = new SceneObject(child.Name, target);
            made.SetActive(child.Active);
            instance.Objects[child.Index] = made;
            CreateChildren(child, made, instance);
        }
    }

    private static void AddComponents(TemplateNode node, TemplateInstance instance)
    {
        var target = instance.Objects[node.Index];
        // Keeps two listed components of one type apart: the first takes or adds an instance and
        // claims it, so the second passes over that one and gets its own.
        var claimed = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var tc in node.Components)
        {
            // a component that another one added for itself (a transform, say) is taken instead of a second one
            Component? component = null;
            foreach (var existing in target.Components)
            {
                // The type must match exactly; an instance of a derived class is not taken.
                if (existing.GetType() == tc.Type && !claimed.Contains(existing))
                {
                    component = existing;
                    break;
                }
            }
            try
            {
                component ??= target.AddComponent(tc.Create());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, $"template '{instance.TemplateName}': adding {tc.Type.Name} to '{target.Name}'");
                // With no entry in instance.Components, SetMembers later skips this component's
                // members.
                continue;
            }
            claimed.Add(component);
            instance.Components[tc] = component;
        }
        foreach (var child in node.Children)
            AddComponents(child, instance);
    }

    private static void SetMembers(TemplateNode node, TemplateInstance instance)
    {
        foreach (var tc in node.Components)
        {
            if (!instance.Components.TryGetValue(tc, out var component))
                continue;
            foreach (var (member, value) in tc.Fields)
            {
                if (!value.TryResolve(instance, out var resolved, out var error))
                {
                    Log.Warning($"template '{instance.TemplateName}': {tc.Type.Name}.{member.Name} on '{component.Name}' skipped: {error}");
                    continue;
                }
                try
                {
                    member.Set(component, resolved);
                }
                catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidOperationException or FieldAccessException)
                {
                    // Reflection wraps what a setter throws, so the inner exception carries the
                    // useful message.
                    var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
                    Log.Warning($"template '{instance.TemplateName}': {tc.Type.Name}.{member.Name} on '{component.Name}' skipped: {inner.Message}");
                }
            }
        }
        foreach (var child in node.Children)
            SetMembers(child, instance);
    }
}
