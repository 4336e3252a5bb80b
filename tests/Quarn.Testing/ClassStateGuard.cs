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

    // Memo caches the engine fills on the first read, the same for every world and every test: a test running in
    // parallel may fill them, and only the tests that run alone replace them.
    private static readonly HashSet<string> sharedMemos =
    [
        "QuarnEngine.Rendering.Fonts.families", "QuarnEngine.Rendering.Fonts.defaultFont",
        "QuarnEngine.Device.model", "QuarnEngine.Device.appVersion", "QuarnEngine.Content.Resources.cache",
    ];

    /// <summary>
    /// The end of a test that ran beside others: fails when class-wide state (owned by a reset or not, a singleton
    /// made) differs from the picture taken before the parallel tests, naming it; the picture then takes the change
    /// in, so one change fails one test.
    /// </summary>
    public static void EndOfParallelTest()
    {
        List<string> changed = [];
        lock (gate)
        {
            baseline ??= Capture();
            foreach (var field in Fields().Concat(SingletonFields()))
            {
                if (sharedMemos.Contains(field.Name))
                    continue;
                var now = field.Read();
                if (baseline.TryGetValue(field, out var then) && !Same(then, now))
                {
                    changed.Add($"{field.Name} ({Show(then)} -> {Show(now)})");
                    baseline[field] = now;
                }
                else if (!baseline.ContainsKey(field))
                    baseline[field] = now;
            }
        }
        if (changed.Count > 0)
            throw new ClassStateLeftChangedException(changed, parallel: true);
    }

    /// <summary>Takes the picture again, as things are now (tests of the guard).</summary>
    internal static void Retake()
    {
        lock (gate)
            baseline = Capture();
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

    private static Dictionary<WatchedField, object?> Capture() => Capture(Fields().Concat(SingletonFields()));

    private static List<WatchedField>? singletonFields;

    // The instance fields of the closed singleton bases (Singleton<AppManager>, ...) of the system's types: a
    // generic type's statics belong to each closed base, which the system's own types name.
    private static List<WatchedField> SingletonFields()
    {
        if (singletonFields != null)
            return singletonFields;
        var found = new List<WatchedField>();
        var seen = new HashSet<Type>();
        foreach (var type in SystemTypes())
        {
            if (type.ContainsGenericParameters)
                continue;
            for (var b = type.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType || b.ContainsGenericParameters || !seen.Add(b))
                    continue;
                foreach (var field in b.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (WatchedField.For(field) is { } watched)
                        found.Add(watched);
                }
            }
        }
        return singletonFields = found;
    }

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
        foreach (var type in SystemTypes())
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
        return fields = found;
    }

    private static IEnumerable<Type> SystemTypes()
    {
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
                yield return type;
        }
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
