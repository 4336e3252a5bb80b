using System.Text.Json;
using System.Text.Json.Serialization;

namespace QuarnEngine.Serialization;

/// <summary>
/// Strings of the record form: a missing (null) string is written as "" and a JSON null is read as "", wherever
/// the string sits (a field, an array or list element, a dictionary value).
/// </summary>
internal sealed class NullAsEmptyStringConverter : JsonConverter<string>
{
    public static readonly NullAsEmptyStringConverter Instance = new();

    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString()!,
            JsonTokenType.Null => "",
            // No message: System.Text.Json then writes its own, with the path, like its built-in converters.
            _ => throw new JsonException(),
        };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");

    // Dictionary keys go through these; without them a string-keyed dictionary could not be written.
    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString()!;

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value);
}
