using System.Globalization;
using System.Reflection;

namespace Game;

/// <summary>Reflection over enumerations, in declaration order, with a lenient parse. Nothing is cached.</summary>
public static class EnumUtil
{
    /// <summary>All declared values in declaration order.</summary>
    public static T[] GetEnumValues<T>() where T : struct, Enum
    {
        var fields = DeclaredFields<T>();
        var values = new T[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            values[i] = (T)fields[i].GetValue(null)!;
        return values;
    }

    /// <summary>All declared names in declaration order.</summary>
    public static string[] GetEnumNames<T>() where T : struct, Enum => Array.ConvertAll(DeclaredFields<T>(), static f => f.Name);

    /// <summary>Number of declared values.</summary>
    public static int GetEnumCount<T>() where T : struct, Enum => DeclaredFields<T>().Length;

    /// <summary>
    /// The value named exactly <paramref name="s"/> (case counts); else the first declared value whose number is
    /// <paramref name="s"/> read as a decimal integer; else the default (0).
    /// </summary>
    public static T ToEnum<T>(string? s) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(s))
            return default;
        var fields = DeclaredFields<T>();
        foreach (var field in fields)
        {
            if (field.Name == s)
                return (T)field.GetValue(null)!;
        }
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return default;
        foreach (var field in fields)
        {
            var value = (T)field.GetValue(null)!;
            if (Convert.ToInt64(value, CultureInfo.InvariantCulture) == n)
                return value;
        }
        return default;
    }

    /// <summary>The text of each element joined with ","; the empty string for an empty or missing list.</summary>
    public static string GetElements<T>(List<T>? list) where T : struct, Enum =>
        list == null ? "" : string.Join(",", list);

    // fields of an enumeration come back in the order they were declared
    internal static FieldInfo[] DeclaredFields<T>() where T : struct, Enum =>
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static);
}
