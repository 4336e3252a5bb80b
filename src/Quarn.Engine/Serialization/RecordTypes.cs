using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace QuarnEngine.Serialization;

/// <summary>
/// What counts as a record and which of its fields are stored. Reflection happens here, once per type, while
/// System.Text.Json builds a contract; nothing here runs per call.
/// </summary>
internal static class RecordTypes
{
    private static readonly ConcurrentDictionary<Type, bool> recursive = new();

    /// <summary>
    /// A class or struct of the program's own whose public fields make its JSON form: not a primitive, enum,
    /// string, collection, delegate or .NET library type, and not a type with its own converter.
    /// </summary>
    public static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsArray || type.IsPointer || type.IsByRefLike
            || type.IsInterface || type.ContainsGenericParameters)
            return false;
        if (type == typeof(string) || type == typeof(object) || IsLibraryType(type))
            return false;
        if (typeof(IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
            return false;
        return !type.IsDefined(typeof(JsonConverterAttribute), inherit: true);
    }

    /// <summary>A record class that can be created with its parameterless constructor.</summary>
    public static bool IsCreatableRecordClass(Type type) =>
        type.IsClass && !type.IsAbstract && IsRecord(type) && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>Whether a field is part of the JSON form: public, of the instance, writable, not opted out.</summary>
    public static bool IsStoredField(FieldInfo field) =>
        field.IsPublic && !field.IsStatic && !field.IsInitOnly && !field.IsLiteral
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && !field.IsDefined(typeof(JsonIgnoreAttribute), inherit: false);

    /// <summary>
    /// The sort key of declaration order: fields of a base class first, then by metadata token, which the compiler
    /// assigns in the order fields are declared (reflection's own order is not guaranteed).
    /// </summary>
    public static (int Depth, int Token) DeclarationKey(FieldInfo field)
    {
        var depth = 0;
        for (var type = field.DeclaringType?.BaseType; type is not null; type = type.BaseType)
            depth++;
        return (depth, field.MetadataToken);
    }

    /// <summary>The stored fields of a record, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> StoredFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (IsStoredField(field))
                    fields.Add(field);
            }
        }
        fields.Sort((a, b) => DeclarationKey(a).CompareTo(DeclarationKey(b)));
        return fields;
    }

    /// <summary>
    /// Whether a record type can contain itself through its record fields (a linked node, a tree). Such a field,
    /// when missing, cannot be written as a record of defaults: that record would hold another, without end.
    /// </summary>
    public static bool IsRecursive(Type type) => recursive.GetOrAdd(type, static t => Reaches(t, t, []));

    private static bool Reaches(Type from, Type target, HashSet<Type> seen)
    {
        foreach (var field in StoredFields(from))
        {
            var next = field.FieldType;
            if (!IsRecord(next))
                continue;
            if (next == target)
                return true;
            if (seen.Add(next) && Reaches(next, target, seen))
                return true;
        }
        return false;
    }

    private static bool IsLibraryType(Type type)
    {
        var ns = type.Namespace;
        return ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
                                  || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
