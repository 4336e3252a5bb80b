using System.Collections.Concurrent;
using System.Reflection;

namespace QuarnEngine.Content;

/// <summary>
/// The settable members of a component type: public writable instance fields and properties, public events,
/// and non-public fields and properties marked <see cref="TemplateFieldAttribute"/>, declared on the type or its
/// bases below <see cref="Component"/>; plus <see cref="Behaviour.Enabled"/>. Cached per type.
/// </summary>
internal sealed class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, TemplateMembers> cache = new();

    private readonly Dictionary<string, TemplateMember> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateMember?> byLowerName = new(StringComparer.OrdinalIgnoreCase);

    private TemplateMembers(Type type)
    {
        var ordered = new List<TemplateMember>();
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Push(t);
        if (typeof(Behaviour).IsAssignableFrom(type))
            ordered.Add(new TemplateMember(typeof(Behaviour).GetProperty(nameof(Behaviour.Enabled))!));
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // metadata order is declaration order, which is the order a live copy sets them in
            foreach (var f in t.GetFields(declared).OrderBy(static f => f.MetadataToken))
            {
                if (f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    continue;
                if (f.IsInitOnly)
                {
                    if (f.IsPublic && AddListenerOf(f.FieldType) is { } add)
                        ordered.Add(new TemplateMember(f, add));
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(TemplateFieldAttribute)))
                    ordered.Add(new TemplateMember(f));
            }
            foreach (var p in t.GetProperties(declared).OrderBy(static p => p.MetadataToken))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod == null)
                    continue;
                if (p.SetMethod == null)
                {
                    if (p.GetMethod.IsPublic && AddListenerOf(p.PropertyType) is { } add)
                        ordered.Add(new TemplateMember(p, add));
                    continue;
                }
                bool open = p.SetMethod.IsPublic && p.GetMethod.IsPublic;
                if (open || p.IsDefined(typeof(TemplateFieldAttribute)))
                    ordered.Add(new TemplateMember(p));
            }
            foreach (var e in t.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).OrderBy(static e => e.MetadataToken))
                ordered.Add(new TemplateMember(e));
        }
        Ordered = ordered;
        foreach (var m in ordered)
        {
            if (!byName.TryAdd(m.Name, m))
                continue;
            // two members differing only in case cannot be told apart case-insensitively
            byLowerName[m.Name] = byLowerName.ContainsKey(m.Name) ? null : m;
        }
    }

    public IReadOnlyList<TemplateMember> Ordered { get; }

    /// <summary>The public <c>AddListener(handler)</c> of a listener-list type, or null.</summary>
    private static MethodInfo? AddListenerOf(Type type)
    {
        if (type.IsValueType)
            return null;
        var add = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(static m => m.Name == "AddListener" && m.GetParameters() is [{ } p] && typeof(Delegate).IsAssignableFrom(p.ParameterType));
        return add;
    }

    public static TemplateMembers Of(Type type) => cache.GetOrAdd(type, static t => new TemplateMembers(t));

    /// <summary>The member of that exact name, else the one member whose name differs only in case.</summary>
    public TemplateMember? Find(string name) =>
        byName.TryGetValue(name, out var exact) ? exact : byLowerName.GetValueOrDefault(name);
}
