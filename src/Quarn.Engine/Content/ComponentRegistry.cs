using System.Collections.Concurrent;

namespace QuarnEngine.Content;

/// <summary>
/// The component types that templates may create, by the name templates use for them. Only code fills it: a
/// template that names a type not registered here is refused, so downloaded content can never make the engine
/// load or create a type of its choosing.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Registration> byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> byType = new();

    internal sealed record Registration(string Name, Type Type, Func<Component> Create);

    static ComponentRegistry() => EngineComponents.RegisterAll();

    /// <summary>
    /// Allows templates to create <typeparamref name="T"/> under <paramref name="name"/>. Registering the same
    /// type under the same name again is harmless; another type under a taken name is refused.
    /// </summary>
    public static void Register<T>(string name) where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var registration = new Registration(name, typeof(T), static () => new T());
        var existing = byName.GetOrAdd(name, registration);
        if (existing.Type != typeof(T))
            throw new InvalidOperationException($"component name '{name}' is already registered for {existing.Type.FullName}; pick another name for {typeof(T).FullName}");
        byType.TryAdd(typeof(T), name);
    }

    /// <summary>True when templates may create <paramref name="name"/>.</summary>
    public static bool IsRegistered(string name) => byName.ContainsKey(name);

    /// <summary>The type registered under <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name) => byName.TryGetValue(name, out var r) ? r.Type : null;

    /// <summary>The name <paramref name="type"/> is registered under, or null.</summary>
    public static string? NameOf(Type type) => byType.GetValueOrDefault(type);

    /// <summary>Every registered name.</summary>
    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)byName.Keys;

    internal static Registration? Get(string name) => byName.GetValueOrDefault(name);

    /// <summary>Forgets every registration but the engine's own components.</summary>
    internal static void Reset()
    {
        byName.Clear();
        byType.Clear();
        EngineComponents.RegisterAll();
    }
}
