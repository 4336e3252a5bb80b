using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuarnEngine;

namespace QuarnTesting;

/// <summary>One static field the guard watches: its value, or the count of the plain collection it holds.</summary>
internal sealed class WatchedField
{
    private readonly FieldInfo field;
    private readonly PropertyInfo? count;

    private WatchedField(FieldInfo field, PropertyInfo? count)
    {
        this.field = field;
        this.count = count;
        Name = $"{field.DeclaringType!.FullName}.{field.Name}";
    }

    public string Name { get; }

    /// <summary>The watch of <paramref name="field"/>, or null when it is not class-wide state that can change.</summary>
    public static WatchedField? For(FieldInfo field)
    {
        // a thread-static belongs to the thread's world (World.Current); a process-lifetime field says why at its declaration
        if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute), false) || field.IsDefined(typeof(ProcessLifetimeAttribute), false)
            || field.FieldType.IsPointer || field.FieldType.IsFunctionPointer || field.FieldType.IsByRefLike)
            return null;
        if (!field.IsInitOnly)
            return new WatchedField(field, null);
        // A read-only field counts when it holds a plain collection; concurrent ones are memo caches by convention.
        var type = field.FieldType;
        if (type.Namespace == "System.Collections.Concurrent" || !typeof(IEnumerable).IsAssignableFrom(type) || type.IsArray)
            return null;
        var countProperty = type.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), Type.EmptyTypes, null);
        return countProperty == null ? null : new WatchedField(field, countProperty);
    }

    /// <summary>True when the field's type, or a type it is nested in, registered a reset.</summary>
    public bool IsOwnedByReset()
    {
        for (var type = field.DeclaringType; type != null; type = type.DeclaringType)
        {
            if (ClassState.IsRegistered(type))
                return true;
        }
        return false;
    }

    public object? Read()
    {
        var value = field.GetValue(null);
        return count == null || value == null ? value : count.GetValue(value);
    }

    public override string ToString() => Name;
}
