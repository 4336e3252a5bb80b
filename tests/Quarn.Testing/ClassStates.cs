using System.Reflection;
using System.Runtime.CompilerServices;
using QuarnEngine;

namespace QuarnTesting;

/// <summary>The registry of class-wide resets, for tests of the resets themselves.</summary>
public static class ClassStates
{
    /// <summary>Runs every registered reset, as the hook does after each test.</summary>
    public static void ResetAll() => ClassState.ResetAll();

    /// <summary>True when <paramref name="owner"/> has registered its reset.</summary>
    public static bool IsRegistered(Type owner) => ClassState.IsRegistered(owner);

    /// <summary>
    /// The types of <paramref name="assembly"/> that declare a static field which can be assigned and have not
    /// registered a reset once their class constructor has run, each with its fields. Generic types register from
    /// their instances and are left out.
    /// </summary>
    public static IReadOnlyList<string> OwnersWithoutReset(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var missing = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                continue;
            var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(ThreadStaticAttribute), false))
                .Select(f => f.Name)
                .ToList();
            if (fields.Count == 0)
                continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!ClassState.IsRegistered(type))
                missing.Add($"{type.FullName} ({string.Join(", ", fields)})");
        }
        return missing;
    }
}
