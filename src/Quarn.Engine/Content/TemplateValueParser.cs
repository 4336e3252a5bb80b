/*
 * Checks template JSON against a member's type once and yields TemplateValue objects, whose
 * TryResolve later builds the real value for each instance. TryParse picks the branch by type:
 * delegates, object and component references, assets and lists have their own parsers, and the
 * rest ends in TryScalar. Lists call back into TryParse for each element, while references and
 * calls find their node through TryObjectRef and FindNode. Since paths are walked from the root
 * during parsing, the nodes and components they name must already be attached. Failures travel as
 * false plus an error text, to which outer levels add a prefix.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using QuarnEngine.Audio;

namespace QuarnEngine.Content;

/// <summary>
/// Turns the JSON of one member value into a template value of the member's type, or says why it cannot.
/// Nothing here creates a type named by the JSON: every type comes from the member or the registry.
/// </summary>
internal sealed class TemplateValueParser
{
    /// <summary>
    /// Maps an asset type to the JSON property that carries its name, so a Texture member is
    /// written {"texture": "name"}. The lookup is by exact type; a type derived from one of these
    /// is not found.
    /// </summary>
    private static readonly Dictionary<Type, string> assetKeys = new()
    {
        [typeof(Sprite)] = "sprite",
        [typeof(Texture)] = "texture",
        [typeof(SpriteAtlas)] = "atlas",
        [typeof(TextAsset)] = "text",
        [typeof(AudioClip)] = "audio",
        [typeof(FontAsset)] = "font",
        [typeof(Template)] = "template",
    };

    /// <summary>
    /// Start of each path; FindNode never looks above it.
    /// </summary>
    private readonly TemplateNode root;

    public TemplateValueParser(TemplateNode root) => this.root = root;

    /// <summary>
    /// The order of the tests matters: null is settled first, then types with a special JSON form,
    /// then plain values. On false the value is null and must not be used.
    /// </summary>
    public bool TryParse(JsonElement json, Type type, out TemplateValue value, out string error)
    {
        error = "";
        value = null!;
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Reference types and nullable value types accept null, whatever branch they would
            // take below. An int refuses it, an int? gets a ConstantValue holding null, and in a
            // List<int> the JSON [1, null] fails at element 1.
            if (type.IsValueType && underlying == null)
            {
                error = $"null is not a {type.Name}";
                return false;
            }
            value = new ConstantValue(null);
            return true;
        }
        // From here an int? is treated as an int; the boxed result is the same for both.
        type = underlying ?? type;

        if (typeof(Delegate).IsAssignableFrom(type))
            return TryParseCalls(json, type, out value, out error);
        if (type == typeof(SceneObject))
        {
            // A "component" property has no effect on the result here, though TryObjectRef still
            // refuses one that is not a text.
            if (!TryObjectRef(json, out var node, out _, out error))
                return false;
            value = new ObjectRefValue(node);
            return true;
        }
        if (typeof(Component).IsAssignableFrom(type))
            return TryParseComponentRef(json, type, out value, out error);
        if (assetKeys.TryGetValue(type, out var key))
            return TryParseAsset(json, type, key, out value, out error);
        // Arrays of higher rank match no branch and end in TryScalar, which refuses them by type
        // name. The same happens to list interfaces, because the next test wants List<> itself.
        if (type.IsArray && type.GetArrayRank() == 1)
            return TryParseList(json, type, type.GetElementType()!, out value, out error);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return TryParseList(json, type, type.GetGenericArguments()[0], out value, out error);
        if (TryScalar(json, type, out var scalar, out error))
        {
            value = new ConstantValue(scalar);
            return true;
        }
        return false;
    }

    /// <summary>Plain values: booleans, numbers, texts, enums, colours, vectors, rectangles, borders.</summary>
    public static bool TryScalar(JsonElement json, Type type, out object? value, out string error)
    {
        // Works without the template root, so TryParseCall uses it for call arguments too. Null is
        // not handled here: a text member may be null through TryParse, but a null call argument
        // is refused.
        value = null;
        error = "";
        var kind = json.ValueKind;
        if (type == typeof(string))
        {
            // No conversion between kinds: the number 5 is not accepted for a text, nor "5" for a
            // number.
            if (kind != JsonValueKind.String)
                return Fail($"expected a text, got {Describe(json)}", out error);
            value = json.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (kind is not (JsonValueKind.True or JsonValueKind.False))
                return Fail($"expected true or false, got {Describe(json)}", out error);
            value = kind == JsonValueKind.True;
            return true;
        }
        if (type.IsEnum)
            return TryEnum(json, type, out value, out error);
        if (type == typeof(Color))
        {
            if (kind == JsonValueKind.String)
            {
                if (!Color.TryParseHex(json.GetString(), out var c))
                    return Fail($"'{json.GetString()}' is not a colour like \"#RRGGBB\" or \"#RRGGBBAA\"", out error);
                value = c;
                return true;
            }
            // Alpha may be left out and is then 1, so [1, 0, 0] gives (1, 0, 0, 1).
            if (!TryNumbers(json, 3, 4, out var n, out error))
                return false;
            value = new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Rect) || type == typeof(Border))
        {
            // Vector4, Rect and Border all take four numbers, so size alone cannot tell them apart
            // and the choice below goes on by type.
            int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!TryNumbers(json, size, size, out var n, out error))
                return false;
            value = size == 2 ? new Vector2(n[0], n[1])
                : size == 3 ? new Vector3(n[0], n[1], n[2])
                : type == typeof(Vector4) ? new Vector4(n[0], n[1], n[2], n[3])
                : type == typeof(Rect) ? new Rect(n[0], n[1], n[2], n[3])
                : new Border(n[0], n[1], n[2], n[3]);
            return true;
        }
        if (IsNumber(type))
        {
            if (kind != JsonValueKind.Number)
                return Fail($"expected a number, got {Describe(json)}", out error);
            return TryNumber(json, type, out value, out error);
        }
        if (type.IsValueType && TryRecordStruct(json, type, out value, out error))
            return true;
        // An empty error means TryRecordStruct found no suitable constructor, or was not asked,
        // and the general message is used. Otherwise its own, more exact message about the JSON is
        // kept.
        return Fail(error.Length > 0 ? error : $"a {type.Name} cannot be set from a template", out error);
    }

    /// <summary>
    /// A value type with one public constructor of only numbers or only colours (a padding, a colour block), from
    /// an array of its constructor's arguments in order.
    /// </summary>
    private static bool TryRecordStruct(JsonElement json, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        // With several public constructors the one with the most parameters decides; shorter ones
        // are not tried if it does not fit.
        var constructor = type.GetConstructors().Where(static c => c.GetParameters().Length > 0).OrderByDescending(static c => c.GetParameters().Length).FirstOrDefault();
        var ps = constructor?.GetParameters();
        // Leaves the error empty on purpose: the type has the wrong shape, whatever the JSON says.
        // A constructor mixing floats and colours ends here as well.
        if (constructor == null || ps == null || !(ps.All(static p => p.ParameterType == typeof(float)) || ps.All(static p => p.ParameterType == typeof(Color))))
            return false;
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // exact length keeps ps[i] in range below; optional parameters must be given too.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != ps.Length)
            return Fail($"expected an array of {ps.Length} values ({string.Join(", ", ps.Select(static p => p.Name))}), got {Describe(json)}", out error);
        var args = new object?[ps.Length];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The recursion ends after one level, since a parameter here is a float or a Color.
            if (!TryScalar(item, ps[i].ParameterType, out args[i], out var inner))
                return Fail($"{ps[i].Name}: {inner}", out error);
            i++;
        }
        value = constructor.Invoke(args);
        return true;
    }

    /// <summary>
    /// Types missing from this list, such as char, are not read as numbers and get the general
    /// refusal of TryScalar.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// The caller must have checked that the JSON is a number, because the TryGet methods throw on
    /// other kinds. The value may be set even when the result is false, so go by the result.
    /// </summary>
    private static bool TryNumber(JsonElement json, Type type, out object? value, out string error)
    {
        error = "";
        value = null;
        bool ok;
        if (type == typeof(float) || type == typeof(double))
        {
            // The range is tested before the cast: 1e39 is a fine double but would become infinity
            // as a float, so it is refused for float and accepted for double.
            ok = json.TryGetDouble(out var d) && double.IsFinite(d) && (type == typeof(double) || Math.Abs(d) <= float.MaxValue);
            value = type == typeof(float) ? (object)(float)d : d;
        }
        else if (type == typeof(decimal))
        {
            // Read directly as decimal, since a detour through double would lose digits.
            ok = json.TryGetDecimal(out var m);
            value = m;
        }
        else if (type == typeof(ulong))
        {
            // Needs its own branch because values above long.MaxValue do not fit the Int64 path
            // below.
            ok = json.TryGetUInt64(out var u);
            value = u;
        }
        else
        {
            // The remaining integer types go through long. A fraction such as 1.5 already fails
            // here, while 300 for a byte or -1 for a uint overflows in ChangeType and is turned
            // into the same error.
            ok = json.TryGetInt64(out var l);
            if (ok)
            {
                try
                {
                    value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    ok = false;
                }
            }
        }
        return ok || Fail($"{json.GetRawText()} does not fit a {type.Name}", out error);
    }

    private static bool TryEnum(JsonElement json, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        bool flags = type.IsDefined(typeof(FlagsAttribute));
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Enum.TryParse also accepts numbers written as text, so a leading digit or minus is
            // turned away first. It reads comma lists too: "A, B" combines the two for a flags
            // enum, while another enum needs the result to be a defined value.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, ignoreCase: true, out var parsed) && (flags || Enum.IsDefined(type, parsed!)))
            {
                value = parsed;
                return true;
            }
            return Fail($"'{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})", out error);
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
        {
            // ToObject does not check that the number has a name. For a flags enum that is wanted,
            // as 3 may stand for 1 and 2 together; other enums must pass IsDefined.
            var candidate = Enum.ToObject(type, n);
            if (flags || Enum.IsDefined(type, candidate))
            {
                value = candidate;
                return true;
            }
        }
        return Fail($"{json.GetRawText()} is not a {type.Name}", out error);
    }

    /// <summary>
    /// Both bounds are inclusive. After a failure on an element the array is partly filled, so
    /// callers use it only on true.
    /// </summary>
    private static bool TryNumbers(JsonElement json, int min, int max, out float[] numbers, out string error)
    {
        numbers = [];
        error = "";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
            return Fail($"expected an array of {(min == max ? $"{min}" : $"{min} or {max}")} numbers, got {Describe(json)}", out error);
        numbers = new float[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                return Fail($"element {i} is not a finite number", out error);
            numbers[i++] = (float)d;
        }
        return true;
    }

    private bool TryParseList(JsonElement json, Type type, Type elementType, out TemplateValue value, out string error)
    {
        value = null!;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail($"expected an array, got {Describe(json)}", out error);
        var items = new TemplateValue[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Stops at the first bad element. Prefixes pile up in nested lists, as in "element 2:
            // element 0: ...", which leads to the exact spot.
            if (!TryParse(item, elementType, out items[i], out error))
            {
                error = $"element {i}: {error}";
                return false;
            }
            i++;
        }
        // The elements stay template values because they may be references that differ per
        // instance. ListValue uses the type to decide between an array and a list; an empty JSON
        // array gives an empty collection, not null.
        value = new ListValue(type, elementType, items);
        error = "";
        return true;
    }

    /// <summary>
    /// Checks the form only. Whether the asset exists is found out when AssetRefValue looks it up,
    /// so a misspelt name passes here.
    /// </summary>
    private static bool TryParseAsset(JsonElement json, Type type, string key, out TemplateValue value, out string error)
    {
        value = null!;
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(key, out var nameJson) || nameJson.ValueKind != JsonValueKind.String)
            return Fail($"expected {{\"{key}\": \"name\"}}{(type == typeof(Sprite) ? " (with \"atlas\" for a sprite of an atlas)" : "")}, got {Describe(json)}", out error);
        string? atlas = null;
        // For other asset types an "atlas" property is ignored.
        if (type == typeof(Sprite) && json.TryGetProperty("atlas", out var atlasJson))
        {
            if (atlasJson.ValueKind != JsonValueKind.String)
                return Fail("\"atlas\" must be a text", out error);
            atlas = atlasJson.GetString();
        }
        var name = nameJson.GetString()!;
        if (name.Length == 0)
            return Fail($"the {key} name is empty", out error);
        value = new AssetRefValue(type, name, atlas);
        error = "";
        return true;
    }

    /// <summary>
    /// Without "component" the member's own type is searched for on the object; with it the search
    /// narrows to the named type. That the object really has such a component is not checked until
    /// ComponentRefValue resolves.
    /// </summary>
    private bool TryParseComponentRef(JsonElement json, Type type, out TemplateValue value, out string error)
    {
        value = null!;
        if (!TryObjectRef(json, out var node, out var componentName, out error))
            return false;
        var target = type;
        if (componentName != null)
        {
            var named = ComponentRegistry.Find(componentName);
            if (named == null)
                return Fail($"component type '{componentName}' is not registered", out error);
            // Ensures that what is found later can be assigned to the member.
            if (!type.IsAssignableFrom(named))
                return Fail($"a {componentName} is not a {type.Name}", out error);
            target = named;
        }
        // No exact component is given, so resolving takes the first one of the target type.
        value = new ComponentRefValue(node, target, null);
        return true;
    }

    private bool TryObjectRef(JsonElement json, out TemplateNode node, out string? componentName, out string error)
    {
        // Only fills the out parameter; after a failure the node says nothing about the path.
        node = root;
        componentName = null;
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("object", out var pathJson) || pathJson.ValueKind != JsonValueKind.String)
            return Fail($"expected {{\"object\": \"path/in/template\"}}, got {Describe(json)}", out error);
        // Checks only that the name is a text; looking it up in the registry is left to the
        // callers.
        if (json.TryGetProperty("component", out var c))
        {
            if (c.ValueKind != JsonValueKind.String)
                return Fail("\"component\" must be a registered type name", out error);
            componentName = c.GetString();
        }
        var path = pathJson.GetString()!;
        var found = FindNode(path);
        if (found == null)
            return Fail($"the template has no object at '{path}'", out error);
        node = found;
        error = "";
        return true;
    }

    /// <summary>A path of child names from the template root ("" or "." is the root); the first match wins.</summary>
    public TemplateNode? FindNode(string path)
    {
        var node = root;
        if (path is "" or ".")
            return node;
        // Empty parts are kept, so "a//b" or a trailing slash asks for a child with an empty name.
        // A "." means the root only as the whole path; in "./a" it is taken as a child's name.
        foreach (var part in path.Split('/'))
        {
            var next = node.Child(part);
            if (next == null)
                return null;
            node = next;
        }
        return node;
    }

    private bool TryParseCalls(JsonElement json, Type delegateType, out TemplateValue value, out string error)
    {
        value = null!;
        var invoke = delegateType.GetMethod("Invoke");
        var parameters = invoke?.GetParameters() ?? [];
        // The Invoke method gives the handler's signature. It is missing on Delegate itself, which
        // is therefore refused.
        if (invoke == null || invoke.ReturnType != typeof(void) || parameters.Length > 1 || parameters.Any(static p => p.ParameterType.IsByRef))
            return Fail($"{delegateType.Name} cannot be bound from a template (only handlers with no result and at most one argument)", out error);
        // A single call may stand without an array. An empty array is valid and resolves to a null
        // delegate; several calls are combined in array order.
        var items = json.ValueKind == JsonValueKind.Array ? json.EnumerateArray().ToArray() : [json];
        var calls = new TemplateCall[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (!TryParseCall(items[i], parameters.Length == 1 ? parameters[0].ParameterType : null, out calls[i], out error))
            {
                error = items.Length > 1 ? $"call {i}: {error}" : error;
                return false;
            }
        }
        value = new CallsValue(delegateType, calls, null);
        error = "";
        return true;
    }

    private bool TryParseCall(JsonElement json, Type? eventArgument, out TemplateCall call, out string error)
    {
        call = null!;
        if (!TryObjectRef(json, out var node, out var componentName, out error))
            return false;
        if (!json.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
            return Fail("a call needs \"method\"", out error);
        var methodName = m.GetString()!;
        // Presence alone counts, so "argument": null is a given argument and fails later in
        // TryScalar.
        bool hasArgument = json.TryGetProperty("argument", out var argumentJson);

        IEnumerable<Type> candidates;
        if (componentName != null)
        {
            var named = ComponentRegistry.Find(componentName);
            if (named == null)
                return Fail($"component type '{componentName}' is not registered", out error);
            candidates = [named];
        }
        else
        {
            // Without a component name the object's components are tried in order, and the first
            // with a fitting method gets the call.
            candidates = node.Components.Select(static c => c.Type);
        }
        foreach (var type in candidates)
        {
            var method = FindMethod(type, methodName, hasArgument, eventArgument);
            if (method == null)
                continue;
            object? argument = null;
            // A bad argument fails the whole call; later components are not tried.
            if (hasArgument && !TryScalar(argumentJson, method.GetParameters()[0].ParameterType, out argument, out error))
                return Fail($"argument of {methodName}: {error}", out error);
            // The argument is converted once here and the same value serves every instance.
            call = new TemplateCall(node, type, null, method, hasArgument, argument);
            return true;
        }
        return Fail($"no public method {methodName} taking {(hasArgument ? "one argument" : eventArgument != null ? $"nothing or a {eventArgument.Name}" : "nothing")} on {(componentName ?? $"the components of '{node.Name}'")}", out error);
    }

    /// <summary>
    /// A public instance method declared by a component type itself (not by the engine's base classes), taking
    /// nothing, the event's argument, or one plain value given by the template.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, bool hasArgument, Type? eventArgument)
    {
        // The method without parameters is only a fallback. For an event passing an int, Set(int)
        // wins over Set() even if Set() is listed first.
        MethodInfo? bare = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Special names are property and event accessors; a generic method could not be called
            // without type arguments.
            if (method.Name != name || method.IsSpecialName || method.IsGenericMethodDefinition)
                continue;
            // Goes by the declaring type, so methods inherited from a component's own base classes
            // count, and so does an override of an engine method.
            var declaring = method.DeclaringType;
            if (declaring == null || declaring == typeof(object) || declaring == typeof(Component) || declaring == typeof(Behaviour))
                continue;
            var ps = method.GetParameters();
            if (ps.Length == 0 && !hasArgument)
                bare ??= method;
            else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
            {
                // The first overload with one parameter is taken whatever its type; TryParseCall
                // then converts the argument to that type.
                if (hasArgument)
                    return method;
                // The parameter may be wider than the event's type: a method taking a base class
                // can handle an event that passes a derived one.
                if (eventArgument != null && ps[0].ParameterType.IsAssignableFrom(eventArgument))
                    return method;
            }
        }
        return bare;
    }

    private static string Describe(JsonElement json)
    {
        var raw = json.GetRawText();
        // Keeps messages short: 57 characters plus the dots make 60, the longest text passed on
        // whole.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    /// <summary>
    /// Lets a caller set the error and return false in one expression. A message may contain the
    /// old error, since it is built before the out parameter is assigned.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
