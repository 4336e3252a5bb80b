using System.Text;

namespace QuarnEngine.Content;

/// <summary>
/// The layout of a bundle file and the limits a reader holds it to. All integers little-endian.
/// <code>
/// header  "QCB1" | u16 version (1) | u16 reserved (0) | u32 entry count | u32 index length | u32 index CRC-32
/// index   u16 name length | bundle name (UTF-8)
///         per entry: u8 kind | u8 flags | u16 name length | name | u64 offset | u32 stored length
///                    | u32 length | u32 CRC-32 of the (uncompressed) bytes
/// data    the stored bytes of every entry, in index order
/// </code>
/// Flag bit 0: the stored bytes are raw deflate of the entry.
/// </summary>
internal static class ContentBundleFormat
{
    public static ReadOnlySpan<byte> Magic => "QCB1"u8;
    public const ushort Version = 1;
    public const int HeaderLength = 20;
    public const byte FlagDeflate = 1;

    public const int MaxNameBytes = 256;
    // Far above what the game ships (a few MiB in all), far below what would hurt a phone.
    public const int MaxEntries = 65_536;
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const int MaxEntryBytes = 32 * 1024 * 1024;
    public const long MaxTotalBytes = 64L * 1024 * 1024;

    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>
    /// True for a name that can never be read as a path: 1 to 256 bytes of UTF-8, no "/", "\", ":", control
    /// characters or "..", no leading or trailing blank.
    /// </summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || strictUtf8.GetByteCount(name) > MaxNameBytes)
            return false;
        if (name.Contains("..", StringComparison.Ordinal) || char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
            return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
                return false;
        }
        return true;
    }

    public static bool TryDecodeName(ReadOnlySpan<byte> bytes, out string name)
    {
        try
        {
            name = strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            name = "";
            return false;
        }
        return IsPlainName(name);
    }

    public static byte[] EncodeName(string name) => strictUtf8.GetBytes(name);
}
