using System.Text;
using QuarnEngine.Serialization;

namespace Game;

/// <summary>
/// JSON arrays and flat string maps over the engine's record serialiser, which reads and writes only records:
/// an array passes through it as the member "array" of a wrapper record.
/// </summary>
public static partial class JsonHelper
{
    private const string ArrayPrefix = "{\"array\":";

    /// <summary>The elements of a JSON array text.</summary>
    /// <exception cref="FormatException">The text is not a JSON array of <typeparamref name="T"/>.</exception>
    public static T[] FromJSON<T>(string json)
    {
        // The text is pasted into a wrapper below: it must be one array and nothing else, or text after it
        // ("[1],\"array\":[2]") would become the wrapper's own member.
        if (!IsOneArray(json, out var why))
            throw new FormatException($"not a JSON array of {typeof(T).Name}: {why}");
        if (!RecordJson.TryFromJson<JsonWrapper<T>>(ArrayPrefix + json + "}", out var wrapper, out var error) || wrapper == null)
            throw new FormatException($"not a JSON array of {typeof(T).Name}: {error}");
        return wrapper.array ?? [];
    }

    /// <summary>The elements of a JSON array text, as a list in order.</summary>
    private static bool IsOneArray(string? json, out string why)
    {
        why = "";
        if (json == null)
        {
            why = "no text";
            return false;
        }
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Array)
                return true;
            why = $"the text is a JSON {document.RootElement.ValueKind}, not an array";
        }
        catch (System.Text.Json.JsonException e)
        {
            why = e.Message;
        }
        return false;
    }

    public static List<T> FromJSONList<T>(string json) => [.. FromJSON<T>(json)];

    /// <summary>The JSON text of the array; the empty string (not "[]") for a missing or empty array.</summary>
    public static string ToJSON<T>(T[]? arr)
    {
        if (arr == null || arr.Length == 0)
            return "";
        var json = RecordJson.ToJson(new JsonWrapper<T> { array = arr }, false);
        return json[ArrayPrefix.Length..].TrimEnd('}');
    }

    /// <summary>The JSON text of the list's elements as an array.</summary>
    public static string ToJSON<T>(List<T>? list) => ToJSON(list?.ToArray());

    /// <summary>
    /// A flat JSON object of the map's entries in order, every value a JSON string: {"a":"1","b":"2"}. The empty
    /// string for a missing or empty map.
    /// </summary>
    public static string ToJSONObject(Dictionary<string, string>? dict)
    {
        if (dict == null || dict.Count == 0)
            return "";
        var text = new StringBuilder("{");
        int i = 0;
        foreach (var (key, value) in dict)
        {
            text.Append('"');
            AppendEscaped(text, key);
            text.Append("\":\"");
            AppendEscaped(text, value);
            text.Append('"');
            if (++i < dict.Count)
                text.Append(',');
        }
        return text.Append('}').ToString();
    }

    /// <summary>Always the empty string.</summary>
    public static string ToJSONInspector<T>(T t) => "";

    // a quote, backslash or control character would otherwise break the object; plain texts pass unchanged
    private static void AppendEscaped(StringBuilder text, string? value)
    {
        foreach (char c in value ?? "")
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
    }
}
