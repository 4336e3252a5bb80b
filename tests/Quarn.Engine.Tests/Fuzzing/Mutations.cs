using System.Text;
using CsCheck;

namespace QuarnTests.Fuzzing;

/// <summary>
/// Mutated copies of real inputs, drawn by CsCheck so that a failing case shrinks and its seed can be replayed:
/// bit flips, truncations, duplicated or dropped slices, huge numbers, deep nesting, long strings, invalid UTF-8,
/// NUL, byte-order marks and escaped lone surrogates. Compiled into every test project that fuzzes (one source).
/// </summary>
internal static class Mutations
{
    private static readonly byte[][] tokens =
    [
        .. new[]
        {
            "\\ud800", "\\udc00", "\"\\ud800\"", "1e400", "-1e400", "1.7e9", "-0", "99999999999999999999999", "-9223372036854775809",
            "null", "true", "[]", "{}", "\"\"", "[", "]", "{", "}", ",", ":", "\"", "\\", "\\u0000", ",}", ",]", "NaN",
            new string('[', 300), new string('{', 300), "\"" + new string('x', 70_000) + "\"", "\"a\":1,", "\"format\":\"1\"",
        }.Select(Encoding.UTF8.GetBytes),
        [0xEF, 0xBB, 0xBF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xFF, 0xFE], [0], [0xFF, 0xFF, 0xFF, 0xFF], [0x7F, 0xFF, 0xFF, 0xFF],
    ];

    /// <summary>Copies of one of <paramref name="seeds"/> with one to six mutations each.</summary>
    public static Gen<byte[]> Of(params byte[][] seeds) =>
        Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Select(Gen.Int[0, 11], Gen.UInt, Gen.UInt).Array[1, 6],
            (which, steps) => Apply(seeds[which], steps));

    /// <summary>The same, of texts, as UTF-8 bytes.</summary>
    public static Gen<byte[]> OfTexts(params string[] seeds) => Of([.. seeds.Select(Encoding.UTF8.GetBytes)]);

    /// <summary>Bytes decoded the way the readers do: UTF-8, bad sequences replaced, lone surrogates kept as escapes.</summary>
    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static byte[] Apply(byte[] seed, (int Op, uint A, uint B)[] steps)
    {
        var bytes = new List<byte>(seed);
        foreach (var (op, a, b) in steps)
        {
            int n = bytes.Count;
            int at = n == 0 ? 0 : (int)(a % (uint)n);
            int span = n == 0 ? 0 : (int)(b % (uint)Math.Min(n - at, 512)) + (n - at > 0 ? 1 : 0);
            switch (op)
            {
                case 0 when n > 0: bytes[at] ^= (byte)(1 << (int)(b % 8)); break;
                case 1: bytes.RemoveRange(at, n - at); break;
                case 2: bytes.InsertRange(at, bytes.GetRange(at, span)); break;
                case 3: bytes.RemoveRange(at, span); break;
                case 4: bytes.Insert(at, (byte)b); break;
                case 5 when n > 0: bytes[at] = (byte)(b % 4 switch { 0 => 0, 1 => 0xFF, 2 => 0x7F, _ => 0x80 }); break;
                case 6: case 7: bytes.InsertRange(at, tokens[b % (uint)tokens.Length]); break;
                case 8 when span > 0: bytes.InsertRange(at, Enumerable.Repeat(bytes.GetRange(at, Math.Min(span, 16)), (int)(b % 64) + 2).SelectMany(x => x)); break;
                case 9: bytes.RemoveRange(at, span); bytes.InsertRange(at, tokens[b % (uint)tokens.Length]); break;
                case 10 when n > 4: // overwrite a little-endian integer with an extreme one
                    var value = BitConverter.GetBytes((b % 3) switch { 0 => uint.MaxValue, 1 => 0x7FFFFFFFu, _ => b });
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = value[i];
                    break;
                case 11: bytes.InsertRange(0, tokens[^7]); break; // a byte-order mark in front
            }
        }
        return [.. bytes];
    }
}
