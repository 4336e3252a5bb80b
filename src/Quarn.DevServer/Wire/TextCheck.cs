using System.Collections;
using System.Reflection;

namespace QuarnDevServer.Wire;

/// <summary>
/// Finds a text in a request that no provider can keep alike: one holding U+0000 (PostgreSQL cannot store it), one
/// that is not whole UTF-16 (a lone surrogate, which PostgreSQL's UTF-8 refuses), and one longer than its cap: an
/// id or a name at most <see cref="MaxIdLength"/> characters (they are keys, and PostgreSQL refuses an index row
/// past about 2.7 KB), any other text at most <see cref="MaxTextLength"/>. Refused at the door on every provider,
/// with the place named, rather than failing deep in a write.
/// </summary>
internal static class TextCheck
{
    public const int MaxIdLength = 256;
    public const int MaxTextLength = 64 * 1024;

    private const int MaxDepth = 16;

    // fields that are keys or labels rather than free text: what the database indexes and the dashboard lists
    private static readonly HashSet<string> idNames = new(StringComparer.Ordinal)
    {
        "id", "device", "code", "promocode", "world", "key", "token", "country", "country_code", "force_country_code", "os", "language",
        "version", "app_version", "format", "source", "path", "to", "error_name", "status",
    };

    /// <summary>The one-line reason of the first text that breaks a rule, naming its JSON path, or null when there is none.</summary>
    public static string? Find(object? record) => Find(record, "$", "", 0);

    /// <summary>The reason a text given outside a body (a query value, a form field) cannot be taken, or null.</summary>
    public static string? Check(string text, string where, bool isId) => Check(text, where, isId, decoded: true);

    private static string? Check(string text, string where, bool isId, bool decoded)
    {
        if (text.Contains('\0', StringComparison.Ordinal))
            return $"{where} holds the character U+0000, which no text may hold";
        if (!IsWholeText(text, decoded))
            return $"{where} is not readable text (a lone UTF-16 surrogate or an undecodable byte)";
        var cap = isId ? MaxIdLength : MaxTextLength;
        return text.Length > cap ? $"{where} is {text.Length} characters long; at most {cap} are taken" : null;
    }

    /// <summary>A form field's or query key's name as a record field's: "GiftId" is "gift_id".</summary>
    public static string SnakeName(string name)
    {
        var snake = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0)
                snake.Append('_');
            snake.Append(char.ToLowerInvariant(name[i]));
        }
        return snake.ToString();
    }

    /// <summary>Whether a field of this name holds an id or a name, and so takes the shorter cap.</summary>
    public static bool IsIdName(string name) =>
        name.EndsWith("_id", StringComparison.Ordinal) || name.EndsWith("name", StringComparison.Ordinal) || idNames.Contains(name);

    private static string? Find(object? value, string path, string name, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string text:
                return Check(text, "the text at " + path, IsIdName(name), decoded: false);
            case IEnumerable items when value is not IDictionary:
                var index = 0;
                foreach (var item in items)
                {
                    if (Find(item, $"{path}[{index++}]", name, depth + 1) is { } found)
                        return found;
                }
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth)
            return null;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Find(field.GetValue(value), $"{path}.{field.Name}", field.Name, depth + 1) is { } found)
                return found;
        }
        return null;
    }

    // U+FFFD is what the query and form decoders put where bytes were not UTF-8; a body is decoded strictly before
    // this, so there it is a character someone typed
    private static bool IsWholeText(string text, bool decoded)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\uFFFD' && decoded)
                return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }
}
