using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuarnEngine;

namespace QuarnTesting;

/// <summary>
/// Watches the static fields of the system's assemblies between tests. A field is watched when it can be assigned,
/// or when it is read-only and holds a plain collection (its count is watched); thread-statics (the thread's world)
/// and fields marked <see cref="ProcessLifetimeAttribute"/> are not. Fields whose owner registered a reset are left
/// to that reset; the others must end every test as the previous reset left them.
/// </summary>
internal static class ClassStateGuard
{
    // The assemblies of the system whose class-wide state tests can change.
    private static readonly string[] systemAssemblies =
        ["Quarn.Engine", "Quarn.Engine.Desktop", "Quarn.Framework", "Quarn.Game", "Quarn.Platform.Desktop", "Quarn.App"];

    private static readonly Lock gate = new();
    private static List<WatchedField>? fields;
    private static Dictionary<WatchedField, object?>? baseline;

    public static void EnsureBaseline()
    {
        lock (gate)
            baseline ??= Capture();
    }

    /// <summary>Names what the test left changed, resets everything registered, and fails when something was left.</summary>
    public static void EndOfTest()
    {
        List<string> left;
        lock (gate)
        {
            baseline ??= Capture();
            left = Changed(Fields(), baseline);
            try
            {
                ClassState.ResetAll();
            }
            finally
            {
                baseline = Capture();
            }
        }
        if (left.Count > 0)
            throw new ClassStateLeftChangedException(left);
    }

    /// <summary>The fields of <paramref name="watched"/> that no reset owns and whose value differs from <paramref name="before"/>.</summary>
    internal static List<string> Changed(IEnumerable<WatchedField> watched, IReadOnlyDictionary<WatchedField, object?> before)
    {
        var changed = new List<string>();
        foreach (var field in watched)
        {
            if (field.IsOwnedByReset())
                continue;
            var now = field.Read();
            if (!before.TryGetValue(field, out var then))
                continue;
            if (!Same(then, now))
                changed.Add($"{field.Name} ({Show(then)} -> {Show(now)})");
        }
        return changed;
    }

    private static Dictionary<WatchedField, object?> Capture() => Capture(Fields());

    internal static Dictionary<WatchedField, object?> Capture(IEnumerable<WatchedField> watched)
    {
        var values = new Dictionary<WatchedField, object?>();
        foreach (var field in watched)
            values[field] = field.Read();
        return values;
    }

    private static List<WatchedField> Fields()
    {
        if (fields != null)
            return fields;
        var found = new List<WatchedField>();
        foreach (var name in systemAssemblies)
        {
            Assembly assembly;
            try
            {
                assembly = Assembly.Load(name);
            }
            catch (FileNotFoundException)
            {
                continue; // this test project does not use it
            }
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var watched = WatchedField.For(field);
                    if (watched != null)
                        found.Add(watched);
                }
            }
        }
        return fields = found;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static bool Same(object? a, object? b) =>
        a is null || b is null ? a is null && b is null
        : a.GetType().IsValueType || a is string ? a.Equals(b)
        : ReferenceEquals(a, b);

    private static string Show(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        ICollection => value.GetType().Name,
        _ => value.ToString() ?? value.GetType().Name,
    };
}
