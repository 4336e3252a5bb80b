using System.Globalization;
using System.Reflection;

namespace QuarnFramework.Utilities;

/// <summary>Random picks, null-safe collection access, null-safe callbacks and enumeration helpers.</summary>
public static partial class Util
{
    /// <summary>True with a chance of <paramref name="chance"/> percent: 0 never, 100 always.</summary>
    public static bool Roll(int chance) => Random(0, 100) < chance;

    /// <summary>A uniform integer with min ≤ n &lt; max; <paramref name="min"/> when the two are equal.</summary>
    public static int Random(int min, int max) => min == max ? min : System.Random.Shared.Next(min, max);

    /// <summary>A random element; the default value for an empty or missing array.</summary>
    public static T? PickRandom<T>(T[]? arr) => IsNullOrEmpty(arr) ? default : arr[Random(0, arr.Length)];

    /// <summary>True for a missing or empty array.</summary>
    public static bool IsNullOrEmpty<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] T[]? arr) => arr == null || arr.Length == 0;

    /// <summary>The function applied to each element, in order.</summary>
    public static T2[] ToArray<T1, T2>(T1[] arr, Func<T1, T2> func) => Array.ConvertAll(arr, new Converter<T1, T2>(func));

    /// <summary>Adds <paramref name="t"/> unless the list already holds an equal element.</summary>
    public static void SafeAdd<T>(List<T> list, T t)
    {
        if (!list.Contains(t))
            list.Add(t);
    }

    /// <summary>The element at <paramref name="i"/>, or the default value when the array is missing or too short.</summary>
    public static T? SafeGet<T>(T[]? arr, int i) => arr != null && i >= 0 && i < arr.Length ? arr[i] : default;

    /// <summary>The value under <paramref name="key"/>, or the default value when the key is absent.</summary>
    public static TValue? SafeGet<TKey, TValue>(Dictionary<TKey, TValue>? dictionary, TKey key) where TKey : notnull =>
        dictionary != null && key != null && dictionary.TryGetValue(key, out var value) ? value : default;

    /// <summary>Replaces the value under <paramref name="key"/>, or adds the pair.</summary>
    public static void SafeSet<TKey, TValue>(Dictionary<TKey, TValue> dictionary, TKey key, TValue val) where TKey : notnull =>
        dictionary[key] = val;

    /// <summary><paramref name="count"/> copies of <paramref name="val"/>; empty when count ≤ 0.</summary>
    public static T[] CreateArray<T>(T val, int count)
    {
        if (count <= 0)
            return [];
        var result = new T[count];
        Array.Fill(result, val);
        return result;
    }

    /// <summary>The integers from <paramref name="start"/> up to but not including <paramref name="count"/>.</summary>
    public static int[] CreateIntArray(int start, int count)
    {
        if (start >= count)
            return [];
        var result = new int[count - start];
        for (int i = 0; i < result.Length; i++)
            result[i] = start + i;
        return result;
    }

    /// <summary>Invokes the callback when present.</summary>
    public static void SafeInvoke(Action? callback) => callback?.Invoke();

    /// <summary>Invokes the callback when present.</summary>
    public static void SafeInvoke<T1>(Action<T1>? callback, T1 arg1) => callback?.Invoke(arg1);

    /// <summary>Invokes the callback when present.</summary>
    public static void SafeInvoke<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2) => callback?.Invoke(arg1, arg2);

    /// <summary>Invokes the callback when present.</summary>
    public static void SafeInvoke<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3) => callback?.Invoke(arg1, arg2, arg3);

    /// <summary>The function's result, or the default value when the function is missing.</summary>
    public static T? SafeInvoke<T>(Func<T>? function) => function == null ? default : function();

    /// <summary>All declared values of the enumeration in declaration order.</summary>
    public static T[] GetEnumValues<T>() where T : struct, Enum
    {
        var fields = DeclaredFields<T>();
        var values = new T[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            values[i] = (T)fields[i].GetValue(null)!;
        return values;
    }

    /// <summary>Number of declared values of the enumeration.</summary>
    public static int GetEnumCount<T>() where T : struct, Enum => DeclaredFields<T>().Length;

    /// <summary>A random declared value.</summary>
    public static T GetRandomEnum<T>() where T : struct, Enum => PickRandom(GetEnumValues<T>());

    /// <summary>
    /// Strict parse: the default for a missing or empty text; a declared name (case counts) or a decimal integer,
    /// which becomes the value of that number whether or not a name is declared for it.
    /// </summary>
    /// <exception cref="ArgumentException">The text is neither a declared name nor a decimal integer of the enumeration's range.</exception>
    public static T ToEnum<T>(string? s) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(s))
            return default;
        foreach (var field in DeclaredFields<T>())
        {
            if (field.Name == s)
                return (T)field.GetValue(null)!;
        }
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            try
            {
                var number = Convert.ChangeType(n, Enum.GetUnderlyingType(typeof(T)), CultureInfo.InvariantCulture);
                return (T)Enum.ToObject(typeof(T), number);
            }
            catch (OverflowException)
            {
                // outside the enumeration's range: reported below
            }
        }
        throw new ArgumentException($"'{s}' is neither a name of {typeof(T).Name} nor a whole number in its range", nameof(s));
    }

    /// <summary>Copies into <paramref name="a"/> every entry of <paramref name="b"/> whose key it lacks; returns <paramref name="a"/>.</summary>
    public static Dictionary<TKey, TValue> AddDictionary<TKey, TValue>(Dictionary<TKey, TValue> a, Dictionary<TKey, TValue>? b) where TKey : notnull
    {
        if (b == null)
            return a;
        foreach (var pair in b)
            a.TryAdd(pair.Key, pair.Value);
        return a;
    }

    private static FieldInfo[] DeclaredFields<T>() where T : struct, Enum =>
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static);
}
