using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace QuarnEngine.Serialization;

/// <summary>
/// The JSON form of records (docs/json.md): one object whose members are the record's public instance fields,
/// in declaration order, under their declared names. Properties and non-public fields are never written. A
/// missing string is written as "", a missing array or list as [], a missing nested record as a record of
/// defaults. On reading, absent members keep the defaults of the record's constructor and unknown members are
/// ignored. Built on System.Text.Json; each type's contract is built once and cached.
/// </summary>
/// <remarks>
/// Reading never throws from the <c>Try</c> methods: text that is not JSON, or not of the record's shape, gives
/// <c>false</c> and a one-line reason. Writing fails only for a graph the form cannot express (an object cycle, a
/// member type System.Text.Json does not support), with a <see cref="RecordJsonException"/>. Safe from any thread.
/// </remarks>
public static class RecordJson
{
    /// <summary>
    /// The JSON form of <paramref name="record"/>, on one line unless <paramref name="pretty"/>. A record whose
    /// run-time type is derived from <typeparamref name="T"/> is written with the fields of its run-time type;
    /// a null record is written as a record of defaults.
    /// </summary>
    /// <exception cref="RecordJsonException">The record holds an object cycle or a member that cannot be written.</exception>
    public static string ToJson<T>(T record, bool pretty = false)
    {
        if (!typeof(T).IsValueType && record is not null && record.GetType() != typeof(T))
            return ToJson(record, record.GetType(), pretty);
        try
        {
            var info = pretty ? Cache<T>.Indented : Cache<T>.Compact;
            if (record is null)
                return info.CreateObject is { } create ? JsonSerializer.Serialize(create(), info) : "{}";
            return JsonSerializer.Serialize(record, info);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new RecordJsonException(typeof(T), $"cannot be written: {Reason(e)}", e);
        }
    }

    /// <summary>
    /// The JSON form of <paramref name="record"/> as a <paramref name="type"/>; a null record is written as a
    /// record of defaults.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="record"/> is not a <paramref name="type"/>.</exception>
    /// <exception cref="RecordJsonException">The record holds an object cycle or a member that cannot be written.</exception>
    public static string ToJson(object? record, Type type, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (record is not null && !type.IsInstanceOfType(record))
        {
            throw new ArgumentException(
                $"{nameof(record)} is a {NameOf(record.GetType())}, not a {NameOf(type)}; pass the record's own type",
                nameof(record));
        }
        try
        {
            var info = (pretty ? RecordContract.Indented : RecordContract.Compact).GetTypeInfo(type);
            record ??= info.CreateObject?.Invoke();
            return record is null ? "{}" : JsonSerializer.Serialize(record, info);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new RecordJsonException(type, $"cannot be written: {Reason(e)}", e);
        }
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/> from its JSON form. On failure <paramref name="record"/> is a new record
    /// of defaults (for a class without a parameterless constructor, null) and <paramref name="error"/> says why,
    /// on one line; on success <paramref name="error"/> is empty.
    /// </summary>
    public static bool TryFromJson<T>(string? json, out T record, out string error)
    {
        if (string.IsNullOrWhiteSpace(json))
            return Fail("there is no text", out record, out error);
        try
        {
            var value = JsonSerializer.Deserialize(json, Cache<T>.Compact);
            if (value is null)
                return Fail("the text is null, not an object", out record, out error);
            record = value;
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(Reason(e), out record, out error);
        }
    }

    /// <summary>Reads a <typeparamref name="T"/> from its JSON form.</summary>
    /// <exception cref="RecordJsonException">The text is not JSON or not of the record's shape.</exception>
    public static T FromJson<T>(string json) =>
        TryFromJson<T>(json, out var record, out var error) ? record : throw new RecordJsonException(typeof(T), error);

    /// <summary>
    /// Fills an existing record from its JSON form: members present in the text replace the target's values,
    /// nested records are filled in place (references into the target stay valid), absent members keep the
    /// target's values. The text is checked first: on failure the target is unchanged.
    /// </summary>
    public static bool TryOverwrite(string? json, object target, out string error)
    {
        if (target is null)
        {
            error = "there is no target record";
            return false;
        }
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "there is no text";
            return false;
        }
        var type = target.GetType();
        try
        {
            // A trial read first, so that a text that fails half-way leaves the target untouched.
            if (JsonSerializer.Deserialize(json, RecordContract.Compact.GetTypeInfo(type)) is null)
            {
                error = "the text is null, not an object";
                return false;
            }
            RecordContract.BeginOverwrite(target);
            JsonSerializer.Deserialize(json, RecordContract.Overwriting.GetTypeInfo(type));
            if (!RecordContract.EndOverwrite())
            {
                // Guard: the record was built some other way than through the contract's CreateObject.
                error = $"a {NameOf(type)} cannot be filled in place: it has no parameterless constructor";
                return false;
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = Reason(e);
            return false;
        }
        finally
        {
            RecordContract.EndOverwrite();
        }
    }

    /// <summary>A readable name for a type in messages: namespace, name and type arguments.</summary>
    internal static string NameOf(Type type)
    {
        if (!type.IsGenericType)
            return (type.FullName ?? type.Name).Replace('+', '.');
        var name = type.GetGenericTypeDefinition().FullName ?? type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        return $"{name.Replace('+', '.')}<{string.Join(", ", type.GetGenericArguments().Select(NameOf))}>";
    }

    private static bool Fail<T>(string reason, out T record, out string error)
    {
        record = NewRecord<T>();
        error = reason;
        return false;
    }

    private static T NewRecord<T>()
    {
        try
        {
            if (Cache<T>.Compact.CreateObject is { } create)
                return create();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A type without a usable contract or a throwing constructor: fall through to the zero value.
        }
        return default!;
    }

    private static string Reason(Exception e)
    {
        var reason = e switch
        {
            JsonException json when json.Path is not null && !json.Message.Contains("Path:", StringComparison.Ordinal) =>
                $"{json.Message} Path: {json.Path}",
            JsonException json => json.Message,
            NotSupportedException => $"not supported: {e.Message}",
            _ => $"{e.GetType().Name}: {e.Message}",
        };
        return reason.ReplaceLineEndings(" ");
    }

    // One contract per type and form, looked up once; a failure is not cached, so it is reported every time.
    private static class Cache<T>
    {
        private static JsonTypeInfo<T>? compact;
        private static JsonTypeInfo<T>? indented;

        public static JsonTypeInfo<T> Compact =>
            compact ??= (JsonTypeInfo<T>)RecordContract.Compact.GetTypeInfo(typeof(T));

        public static JsonTypeInfo<T> Indented =>
            indented ??= (JsonTypeInfo<T>)RecordContract.Indented.GetTypeInfo(typeof(T));
    }
}
