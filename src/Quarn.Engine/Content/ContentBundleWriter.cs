/*
 * Collects named entries and lays them out as one bundle file in memory. Add validates each entry
 * and puts it in a sorted dictionary, whose order comes from EntryOrder. ToArray first packs the
 * entries and adds up the sizes, then writes index and data side by side into one array, and fills
 * in the index checksum last. It leaves the collected entries as they were, so more can be added
 * and ToArray called again.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace QuarnEngine.Content;

/// <summary>
/// Writes a content bundle file. The output depends only on the bundle name and the entries: entries are
/// sorted by kind and name, nothing else (no time, no machine) goes in, so the same input gives the same bytes.
/// </summary>
public sealed class ContentBundleWriter
{
    /// <summary>
    /// Holds the caller's arrays without copying them, so a change made to an array between Add and
    /// ToArray ends up in the file. The comparer decides both the file order and what counts as a
    /// duplicate.
    /// </summary>
    private readonly SortedDictionary<(ContentKind Kind, string Name), (byte[] Data, bool Compress)> entries = new(EntryOrder.Instance);

    /// <summary>Starts a bundle named <paramref name="name"/> (a plain name: no path separators, no "..").</summary>
    public ContentBundleWriter(string name)
    {
        if (!ContentBundleFormat.IsPlainName(name))
            throw new ArgumentException($"bundle name '{name}' must be a plain name of 1 to 256 bytes without '/', '\\', ':', '..' or control characters", nameof(name));
        Name = name;
    }

    /// <summary>The bundle name written into the file.</summary>
    public string Name { get; }

    /// <summary>Number of entries added.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Adds an entry. <paramref name="compress"/> stores it deflated when that makes it smaller (worth it for
    /// text; images and Ogg are compressed already). A second entry of the same kind and name is refused.
    /// </summary>
    public void Add(ContentKind kind, string name, byte[] data, bool compress = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, $"{nameof(kind)} must be a defined {nameof(ContentKind)}");
        if (!ContentBundleFormat.IsPlainName(name))
            throw new ArgumentException($"entry name '{name}' must be a plain name of 1 to 256 bytes without '/', '\\', ':', '..' or control characters", nameof(name));
        // The limit applies to the uncompressed size, even when compress is set, because the
        // reader tests the declared length against the same constant.
        if (data.Length > ContentBundleFormat.MaxEntryBytes)
            throw new ArgumentException($"entry '{name}' has {data.Length} bytes; at most {ContentBundleFormat.MaxEntryBytes} fit", nameof(data));
        if (!entries.TryAdd((kind, name), (data, compress)))
            throw new ArgumentException($"the bundle already has a {kind} entry named '{name}'", nameof(name));
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToArray()
    {
        // Filled in sorted order and walked again below, so index entries and stored data follow
        // the same order.
        var stored = new List<(ContentKind Kind, byte[] Name, byte[] Bytes, byte Flags, uint Length, uint Crc)>(entries.Count);
        foreach (var ((kind, name), (data, compress)) in entries)
        {
            byte flags = 0;
            byte[] bytes = data;
            if (compress)
            {
                var packed = Deflate(data);
                // Only a strictly smaller result is used; on a tie, or for empty data, the plain
                // bytes are kept and the flag stays 0.
                if (packed.Length < data.Length)
                {
                    bytes = packed;
                    flags = ContentBundleFormat.FlagDeflate;
                }
            }
            // Length and checksum describe the uncompressed data, which is what the reader
            // compares after inflating.
            stored.Add((kind, ContentBundleFormat.EncodeName(name), bytes, flags, (uint)data.Length, Crc32.Compute(data)));
        }

        var bundleName = ContentBundleFormat.EncodeName(Name);
        // Must match the bytes written below. A 4-byte bundle name gives 2 + 4 = 6, and one entry
        // with a 5-byte name adds 24 + 5 = 29, so the index is 35 bytes and the data starts at 20
        // + 35 = 55.
        int indexLength = 2 + bundleName.Length;
        foreach (var e in stored)
            indexLength += 1 + 1 + 2 + e.Name.Length + 8 + 4 + 4 + 4;
        long total = ContentBundleFormat.HeaderLength + indexLength;
        foreach (var e in stored)
            total += e.Bytes.Length;
        // Tested before the array is allocated; the limit also keeps the later casts of offset to
        // int in range.
        if (total > ContentBundleFormat.MaxFileBytes)
            throw new InvalidOperationException($"bundle '{Name}' would be {total} bytes; at most {ContentBundleFormat.MaxFileBytes} are read back");

        // A new array is all zeros, so the reserved field at byte 6 needs no write.
        var file = new byte[total];
        var span = file.AsSpan();
        ContentBundleFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], ContentBundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)stored.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)indexLength);

        int at = ContentBundleFormat.HeaderLength;
        BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)bundleName.Length);
        at += 2;
        bundleName.CopyTo(span[at..]);
        at += bundleName.Length;
        // A second cursor, for the data area: at moves through the index while offset moves
        // through the stored bytes, from the end of the index on.
        long offset = ContentBundleFormat.HeaderLength + indexLength;
        foreach (var e in stored)
        {
            span[at++] = (byte)e.Kind;
            span[at++] = e.Flags;
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)e.Name.Length);
            at += 2;
            e.Name.CopyTo(span[at..]);
            at += e.Name.Length;
            // These four writes mirror the reader's fixed block of 20 bytes, so a change to one
            // needs the same change in the other.
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], (ulong)offset);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 8)..], (uint)e.Bytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 12)..], e.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 16)..], e.Crc);
            at += 20;
            e.Bytes.CopyTo(span[(int)offset..]);
            offset += e.Bytes.Length;
        }
        var index = span.Slice(ContentBundleFormat.HeaderLength, indexLength);
        // Has to come after the loop, since the checksum covers the index entries written there.
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], Crc32.Compute(index));
        return file;
    }

    /// <summary>
    /// The inner using closes the deflate stream before ToArray, which flushes its last block;
    /// leaveOpen keeps the output usable after that.
    /// </summary>
    private static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(data);
        return output.ToArray();
    }

    private sealed class EntryOrder : IComparer<(ContentKind Kind, string Name)>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare((ContentKind Kind, string Name) x, (ContentKind Kind, string Name) y)
        {
            int c = x.Kind.CompareTo(y.Kind);
            // Ordinal comparison does not depend on the machine's culture and is case-sensitive:
            // "B" (66) sorts before "a" (97), and "a" and "A" are different entries.
            return c != 0 ? c : string.CompareOrdinal(x.Name, y.Name);
        }
    }
}
