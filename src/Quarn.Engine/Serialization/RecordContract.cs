using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace QuarnEngine.Serialization;

/// <summary>
/// The System.Text.Json options behind <see cref="RecordJson"/>: the default reflection resolver with a modifier
/// that turns each record contract into the record form. System.Text.Json caches the resulting contract per type
/// and options, so the reflection here runs once per type.
/// </summary>
internal static class RecordContract
{
    private static readonly Lazy<JsonSerializerOptions> compact = new(() => Create(indented: false, overwrite: false));
    private static readonly Lazy<JsonSerializerOptions> indented = new(() => Create(indented: true, overwrite: false));
    private static readonly Lazy<JsonSerializerOptions> overwriting = new(() => Create(indented: false, overwrite: true));

    [ThreadStatic]
    private static object? overwriteTarget;

    /// <summary>Options for writing on one line and for reading.</summary>
    public static JsonSerializerOptions Compact => compact.Value;

    /// <summary>Options for writing indented text.</summary>
    public static JsonSerializerOptions Indented => indented.Value;

    /// <summary>
    /// Options for reading into an existing object (see <see cref="BeginOverwrite"/>): the first record created on
    /// this thread is the target, and nested records are filled in place rather than replaced.
    /// </summary>
    public static JsonSerializerOptions Overwriting => overwriting.Value;

    /// <summary>Makes <paramref name="target"/> the next record that <see cref="Overwriting"/> creates on this thread.</summary>
    public static void BeginOverwrite(object target) => overwriteTarget = target;

    /// <summary>Whether the target of <see cref="BeginOverwrite"/> was taken (and filled); forgets it either way.</summary>
    public static bool EndOverwrite()
    {
        var taken = overwriteTarget is null;
        overwriteTarget = null;
        return taken;
    }

    private static JsonSerializerOptions Create(bool indented, bool overwrite)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info => ApplyRecordForm(info, overwrite));
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            WriteIndented = indented,
            NewLine = "\n",
            // NaN and the infinities are written as the strings "NaN", "Infinity" and "-Infinity" and read back.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Records go to storage and to backends, never into HTML: text is written as it is, only what JSON
            // requires is escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(NullAsEmptyStringConverter.Instance);
        options.MakeReadOnly();
        return options;
    }

    private static void ApplyRecordForm(JsonTypeInfo info, bool overwrite)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !RecordTypes.IsRecord(info.Type))
            return;

        var kept = new List<(JsonPropertyInfo Property, FieldInfo Field)>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is FieldInfo field && RecordTypes.IsStoredField(field) && property.Set is not null)
                kept.Add((property, field));
        }
        kept.Sort((a, b) => RecordTypes.DeclarationKey(a.Field).CompareTo(RecordTypes.DeclarationKey(b.Field)));

        info.Properties.Clear();
        foreach (var (property, field) in kept)
        {
            ApplyMissingValueRules(property, field.FieldType, writing: !overwrite);
            if (overwrite && CanPopulate(field.FieldType))
                property.ObjectCreationHandling = JsonObjectCreationHandling.Populate;
            info.Properties.Add(property);
        }

        if (overwrite)
        {
            var create = info.CreateObject;
            info.CreateObject = () =>
            {
                var target = overwriteTarget;
                if (target is not null)
                {
                    overwriteTarget = null;
                    return target;
                }
                return create is not null
                    ? create()
                    : throw new NotSupportedException($"{info.Type} has no parameterless constructor");
            };
        }
    }

    // Filling a nested record in place keeps references into the target valid.
    private static bool CanPopulate(Type type) =>
        RecordTypes.IsCreatableRecordClass(type) || (type.IsValueType && RecordTypes.IsRecord(type));

    // Strings are handled everywhere by NullAsEmptyStringConverter; arrays, lists and nested record classes here.
    private static void ApplyMissingValueRules(JsonPropertyInfo property, Type fieldType, bool writing)
    {
        if (fieldType.IsArray && fieldType.GetArrayRank() == 1)
        {
            var element = fieldType.GetElementType()!;
            Invoke(nameof(ArrayRules), element, property, ElementFactory(element), writing);
        }
        else if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = fieldType.GetGenericArguments()[0];
            Invoke(nameof(ListRules), element, property, ElementFactory(element), writing);
        }
        else if (RecordTypes.IsCreatableRecordClass(fieldType) && !RecordTypes.IsRecursive(fieldType))
        {
            Invoke(nameof(RecordRules), fieldType, property, Factory(fieldType), writing);
        }
    }

    // Null elements of a list or array of records stand for records of defaults too.
    private static Delegate? ElementFactory(Type element) =>
        RecordTypes.IsCreatableRecordClass(element) && !RecordTypes.IsRecursive(element) ? Factory(element) : null;

    private static Delegate Factory(Type type) =>
        (Delegate)typeof(RecordContract).GetMethod(nameof(NewFactory), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, null)!;

    private static void Invoke(string rules, Type type, JsonPropertyInfo property, Delegate? factory, bool writing) =>
        typeof(RecordContract).GetMethod(rules, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, [property, factory, writing]);

    private static Func<T> NewFactory<T>() where T : new() => static () => new T();

    private static void RecordRules<T>(JsonPropertyInfo property, Func<T> create, bool writing) where T : class
    {
        var get = property.Get!;
        var set = property.Set!;
        if (writing)
        {
            // Written only, never handed out: one shared record of defaults stands for every missing one.
            var defaults = create();
            property.Get = target => get(target) ?? defaults;
        }
        property.Set = (target, value) => set(target, value ?? create());
    }

    private static void ArrayRules<T>(JsonPropertyInfo property, Func<T>? createElement, bool writing)
    {
        var get = property.Get!;
        var set = property.Set!;
        if (writing)
        {
            var defaults = createElement is null ? default : createElement();
            property.Get = target => get(target) is T[] array
                ? createElement is null ? array : WithoutNulls(array, defaults!)
                : Array.Empty<T>();
        }
        property.Set = (target, value) =>
            set(target, value is T[] array ? FillNulls(array, createElement) : Array.Empty<T>());
    }

    private static void ListRules<T>(JsonPropertyInfo property, Func<T>? createElement, bool writing)
    {
        var get = property.Get!;
        var set = property.Set!;
        if (writing)
        {
            var empty = new List<T>();
            var defaults = createElement is null ? default : createElement();
            property.Get = target => get(target) is List<T> list
                ? createElement is null ? list : WithoutNulls(list, defaults!)
                : empty;
        }
        property.Set = (target, value) =>
            set(target, value is List<T> list ? FillNulls(list, createElement) : new List<T>());
    }

    private static T[] WithoutNulls<T>(T[] array, T defaults)
    {
        if (!HasNull<T>(array))
            return array;
        var copy = (T[])array.Clone();
        for (var i = 0; i < copy.Length; i++)
            copy[i] ??= defaults;
        return copy;
    }

    private static List<T> WithoutNulls<T>(List<T> list, T defaults)
    {
        if (!HasNull<T>(CollectionsMarshal.AsSpan(list)))
            return list;
        var copy = new List<T>(list);
        for (var i = 0; i < copy.Count; i++)
            copy[i] ??= defaults;
        return copy;
    }

    private static bool HasNull<T>(ReadOnlySpan<T> items)
    {
        foreach (var item in items)
        {
            if (item is null)
                return true;
        }
        return false;
    }

    private static T[] FillNulls<T>(T[] array, Func<T>? create)
    {
        if (create is not null)
        {
            for (var i = 0; i < array.Length; i++)
                array[i] ??= create();
        }
        return array;
    }

    private static List<T> FillNulls<T>(List<T> list, Func<T>? create)
    {
        if (create is not null)
        {
            for (var i = 0; i < list.Count; i++)
                list[i] ??= create();
        }
        return list;
    }
}
