/*
 * Builds the JSON text that events carry as their parameters. The dictionary overload turns values
 * into text and passes them to the pair overload, which writes them, then the extras, into a
 * reused buffer.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>An event's parameters as one JSON object of texts, in their order.</summary>
internal static class ParamsJson
{
    /// <summary>
    /// One buffer per thread, so concurrent calls do not write into each other's output.
    /// </summary>
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    public static string Of(IEnumerable<KeyValuePair<string, string>> parameters, params (string Key, string Value)[] extra)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(512);
        output.ResetWrittenCount();
        // The block must end before the buffer is read, because disposing the writer flushes its
        // last bytes.
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartObject();
            foreach (var (key, value) in parameters)
                json.WriteString(key, value);
            foreach (var (key, value) in extra)
                json.WriteString(key, value);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    public static string Of(IReadOnlyDictionary<string, object> parameters, params (string Key, string Value)[] extra) =>
        Of(parameters.Select(p => new KeyValuePair<string, string>(p.Key, Text(p.Value))), extra);

    /// <summary>
    /// Null becomes "", and 1.5 becomes "1.5" in any system culture.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
