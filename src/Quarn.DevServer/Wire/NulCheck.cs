using System.Collections;
using System.Reflection;

namespace QuarnDevServer.Wire;

/// <summary>
/// Finds a text holding U+0000 in a request record. PostgreSQL cannot store that character in a text, so it is
/// refused at the door on every provider alike, with the place named, rather than failing deep in a write.
/// </summary>
internal static class NulCheck
{
    private const int MaxDepth = 16;

    /// <summary>The JSON path of the first text holding U+0000, or null when there is none.</summary>
    public static string? Find(object? record) => Find(record, "$", 0);

    private static string? Find(object? value, string path, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string text:
                return text.Contains('\0', StringComparison.Ordinal) ? path : null;
            case IEnumerable items when value is not IDictionary:
                var index = 0;
                foreach (var item in items)
                {
                    if (Find(item, $"{path}[{index++}]", depth + 1) is { } found)
                        return found;
                }
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth)
            return null;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Find(field.GetValue(value), $"{path}.{field.Name}", depth + 1) is { } found)
                return found;
        }
        return null;
    }
}
