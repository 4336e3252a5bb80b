using System.Text.RegularExpressions;
using QuarnEngine.Serialization;

namespace QuarnDevServer.Wire;

/// <summary>
/// The one place the server turns records into JSON text and back: the engine's record serialiser, the same
/// one the client uses, so both sides share one wire form.
/// </summary>
internal static partial class WireJson
{
    public static string Write<T>(T record) => RecordJson.ToJson(record);

    /// <summary>Reads a record; on failure <paramref name="error"/> says why in JSON's words, naming no .NET type.</summary>
    public static bool TryRead<T>(string? json, out T record, out string error) where T : new()
    {
        if (RecordJson.TryFromJson(json, out record, out error))
            return true;
        error = Readable(error);
        return false;
    }

    /// <summary>A serialiser's reason as a client can read it: the JSON path and what it should hold.</summary>
    internal static string Readable(string reason)
    {
        var conversion = Conversion().Match(reason);
        if (conversion.Success)
        {
            var where = conversion.Groups["path"].Success ? $" at {conversion.Groups["path"].Value}" : "";
            return $"the value{where} should be {Kind(conversion.Groups["type"].Value)}{Position(reason)}";
        }
        // syntax errors and the rest: keep the serialiser's words, without type names or its position format
        var text = DotNetType().Replace(PositionSuffix().Replace(reason, ""), m => Kind(m.Value));
        return text.TrimEnd('.', ' ') + Position(reason);
    }

    private static string Position(string reason)
    {
        var at = LineAndByte().Match(reason);
        return at.Success ? $" (line {at.Groups["line"].Value}, byte {at.Groups["byte"].Value})" : "";
    }

    private static string Kind(string type)
    {
        if (type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List", StringComparison.Ordinal))
            return "a list";
        int dot = type.LastIndexOf('.');
        return (dot >= 0 ? type[(dot + 1)..] : type) switch
        {
            "String" => "a text",
            "Boolean" => "true or false",
            "Int16" or "Int32" or "Int64" or "UInt16" or "UInt32" or "UInt64" or "Byte" => "a whole number",
            "Single" or "Double" or "Decimal" => "a number",
            _ => "an object",
        };
    }

    [GeneratedRegex(@"could not be converted to (?<type>[\w.`\[\]+]+)\.(?: Path: (?<path>\$\S*))?")]
    private static partial Regex Conversion();

    [GeneratedRegex(@"\b(?:System|Quarn|QuarnFramework|Game|Microsoft)(?:\.[\w`+]+)+(?:\[\])?")]
    private static partial Regex DotNetType();

    [GeneratedRegex(@"LineNumber: (?<line>\d+) \| BytePositionInLine: (?<byte>\d+)")]
    private static partial Regex LineAndByte();

    [GeneratedRegex(@"\s*(?:Path: \S+ )?\|? ?LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial Regex PositionSuffix();
}
