/*
 * Turns the bytes of a bundle file into a bundle name and a dictionary of uncompressed entries.
 * TryRead calls Read, which works in three stages: the header and index checksum, then the index
 * entries with their ranges and sizes, then the data of each entry. ReadName and Need walk the
 * index with one shared cursor, and RefuseOverlaps runs before the third stage, so nothing is
 * inflated until the whole index has passed. A failed check throws BundleFault, which TryRead
 * turns into null and an error text.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace QuarnEngine.Content;

/// <summary>
/// Reads and checks a whole bundle file in memory. Every length, offset and name is checked against the file
/// and the format's limits before it is used; any fault gives null and the reason, never an exception.
/// </summary>
internal static class ContentBundleReader
{
    /// <summary>
    /// Used with a slack of 64 bytes: 10 stored bytes may declare up to 10 * 1032 + 64 = 10384
    /// bytes, and 10385 is refused.
    /// </summary>
    private const long MaxDeflateRatio = 1032;

    internal sealed record Parsed(string Name, Dictionary<(ContentKind Kind, string Name), byte[]> Entries);

    public static Parsed? TryRead(byte[] file, out string error)
    {
        error = "";
        try
        {
            return Read(file);
        }
        catch (BundleFault fault)
        {
            error = fault.Message;
            return null;
        }
        catch (InvalidDataException e)
        {
            // DeflateStream reports malformed compressed data with this exception type, so it
            // needs its own catch beside BundleFault.
            error = $"an entry does not inflate: {e.Message}";
            return null;
        }
    }

    private static Parsed Read(byte[] file)
    {
        var span = file.AsSpan();
        // The fixed header fields read below all end within these 20 bytes, so this one check
        // covers them.
        if (span.Length < ContentBundleFormat.HeaderLength)
            throw new BundleFault($"{span.Length} bytes is shorter than the {ContentBundleFormat.HeaderLength}-byte header");
        if (!span[..4].SequenceEqual(ContentBundleFormat.Magic))
            throw new BundleFault("it does not start with the bundle signature");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != ContentBundleFormat.Version)
            throw new BundleFault($"format version {version} is not {ContentBundleFormat.Version}");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        uint indexLength = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        uint indexCrc = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        if (count > ContentBundleFormat.MaxEntries)
            throw new BundleFault($"it declares {count} entries; at most {ContentBundleFormat.MaxEntries} are read");
        // The subtraction cannot be negative after the header check, and passing this test makes
        // the cast to int below lossless.
        if (indexLength > span.Length - ContentBundleFormat.HeaderLength)
            throw new BundleFault($"its index of {indexLength} bytes runs past the end of the file");
        var index = span.Slice(ContentBundleFormat.HeaderLength, (int)indexLength);
        // This checksum covers the index only; each entry's data has its own, compared after
        // unpacking.
        if (Crc32.Compute(index) != indexCrc)
            throw new BundleFault("its index is damaged (checksum mismatch)");

        // Counts from the start of the index, while the offsets stored in the entries count from
        // the start of the file.
        int at = 0;
        string bundleName = ReadName(index, ref at, "bundle");
        long dataStart = ContentBundleFormat.HeaderLength + (long)indexLength;
        long total = 0;
        // every entry is checked against the file and the limits before any is inflated
        var located = new List<(ContentKind Kind, string Name, int Offset, int StoredLength, int Length, bool Deflated, uint Crc)>((int)Math.Min(count, 1024));
        for (uint i = 0; i < count; i++)
        {
            Need(index, at, 2);
            var kind = (ContentKind)index[at];
            byte flags = index[at + 1];
            at += 2;
            if (!Enum.IsDefined(kind))
                throw new BundleFault($"entry {i} has the unknown kind {(byte)kind}");
            // Any bit other than bit 0 is refused: flags of 3 leave 2 after the mask and fail.
            if ((flags & ~ContentBundleFormat.FlagDeflate) != 0)
                throw new BundleFault($"entry {i} has unknown flags 0x{flags:X2}");
            string name = ReadName(index, ref at, $"entry {i}");
            // One check covers the four fixed fields that follow the name: 8 + 4 + 4 + 4 = 20
            // bytes.
            Need(index, at, 20);
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(index[at..]);
            uint storedLength = BinaryPrimitives.ReadUInt32LittleEndian(index[(at + 8)..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(index[(at + 12)..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(index[(at + 16)..]);
            at += 20;

            if (length > ContentBundleFormat.MaxEntryBytes)
                throw new BundleFault($"entry '{name}' declares {length} bytes; at most {ContentBundleFormat.MaxEntryBytes} are read");
            total += length;
            if (total > ContentBundleFormat.MaxTotalBytes)
                throw new BundleFault($"its entries declare more than {ContentBundleFormat.MaxTotalBytes} bytes in all");
            // The order matters: once the offset is known to be within the file length, the
            // unsigned subtraction cannot wrap. In a file of 100 bytes, offset 90 passes with 10
            // stored bytes and fails with 11.
            if (offset < (ulong)dataStart || offset > (ulong)span.Length || storedLength > (ulong)span.Length - offset)
                throw new BundleFault($"entry '{name}' lies outside the file");
            bool deflated = (flags & ContentBundleFormat.FlagDeflate) != 0;
            if (!deflated && storedLength != length)
                throw new BundleFault($"entry '{name}' is stored with {storedLength} bytes but declares {length}");
            // deflate packs at most about 1032 to 1: a length no stored stream of this size can give is refused
            // before anything is allocated for it
            if (deflated && length > (long)storedLength * MaxDeflateRatio + 64)
                throw new BundleFault($"entry '{name}' declares {length} bytes, more than its {storedLength} stored bytes can inflate to");
            // The casts lose nothing: offset and stored length lie within the file, whose length
            // is an int, and length is at most MaxEntryBytes.
            located.Add((kind, name, (int)offset, (int)storedLength, (int)length, deflated, crc));
        }
        // The entries must use up the index exactly, so the declared count and the index length
        // have to agree.
        if (at != index.Length)
            throw new BundleFault("its index has bytes after the last entry");
        RefuseOverlaps(located.Select(static e => (e.Name, e.Offset, e.StoredLength)).ToList());

        var entries = new Dictionary<(ContentKind, string), byte[]>(located.Count);
        foreach (var e in located)
        {
            // Kind and name together are the key, so a Text and a Template entry may share a name.
            // Looking first saves inflating a duplicate and keeps Add from throwing an
            // ArgumentException, which TryRead does not catch.
            if (entries.ContainsKey((e.Kind, e.Name)))
                throw new BundleFault($"it holds two {e.Kind} entries named '{e.Name}'");
            // Plain bytes are copied out, so the result holds no reference to the file array.
            byte[] data = e.Deflated ? Inflate(file, e.Offset, e.StoredLength, e.Length, e.Name) : file.AsSpan(e.Offset, e.StoredLength).ToArray();
            if (Crc32.Compute(data) != e.Crc)
                throw new BundleFault($"entry '{e.Name}' is damaged (checksum mismatch)");
            entries.Add((e.Kind, e.Name), data);
        }
        return new Parsed(bundleName, entries);
    }

    /// <summary>
    /// Each stored byte belongs to one entry at most: entries sharing one stored stream would multiply the cost of
    /// a small file by their number.
    /// </summary>
    private static void RefuseOverlaps(List<(string Name, int Offset, int StoredLength)> ranges)
    {
        // Once sorted, comparing each range with the end of the one before is enough: 40 to 50
        // followed by 50 to 55 passes, but a second range starting at 49 is refused.
        ranges.Sort(static (a, b) => a.Offset.CompareTo(b.Offset));
        long end = 0;
        string previous = "";
        foreach (var (name, offset, storedLength) in ranges)
        {
            // An empty range owns no bytes and may sit at its neighbour's offset, as
            // ContentBundleWriter lays out an empty entry.
            if (storedLength == 0)
                continue;
            if (offset < end)
                throw new BundleFault($"entries '{previous}' and '{name}' share stored bytes");
            end = (long)offset + storedLength;
            previous = name;
        }
    }

    /// <summary>
    /// Inflates into one array of exactly the declared length; more or fewer bytes is a fault, so a bomb stops at
    /// its declared size, and the entry costs its size once.
    /// </summary>
    private static byte[] Inflate(byte[] file, int offset, int storedLength, int length, string name)
    {
        // The stream is a window on this entry's stored bytes, so inflating cannot run on into the
        // next entry.
        using var input = new MemoryStream(file, offset, storedLength, writable: false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        var output = new byte[length];
        int filled = 0;
        while (filled < length)
        {
            // A read may return fewer bytes than asked for, hence the loop; 0 means the stream
            // ended early.
            int n = deflate.Read(output, filled, length - filled);
            if (n == 0)
                throw new BundleFault($"entry '{name}' inflates to {filled} bytes, not the declared {length}");
            filled += n;
        }
        // The array is full here, so one more byte is requested to tell an exact fit from a longer
        // stream. For a declared length of 0 the loop is skipped and this is the only read.
        Span<byte> probe = stackalloc byte[1];
        if (deflate.Read(probe) != 0)
            throw new BundleFault($"entry '{name}' inflates to more than the declared {length} bytes");
        return output;
    }

    /// <summary>
    /// Reads a u16 length and that many bytes at the cursor, then leaves the cursor just behind
    /// them; the last argument only labels the error text.
    /// </summary>
    private static string ReadName(ReadOnlySpan<byte> index, ref int at, string what)
    {
        Need(index, at, 2);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(index[at..]);
        at += 2;
        if (length == 0 || length > ContentBundleFormat.MaxNameBytes)
            throw new BundleFault($"{what} has a name of {length} bytes");
        Need(index, at, length);
        if (!ContentBundleFormat.TryDecodeName(index.Slice(at, length), out var name))
            throw new BundleFault($"{what} has a name that is not a plain name (path separators, '..', control characters or bad UTF-8)");
        at += length;
        return name;
    }

    private static void Need(ReadOnlySpan<byte> index, int at, int count)
    {
        // The cursor moves only past bytes already checked here, so the difference is never
        // negative.
        if (count > index.Length - at)
            throw new BundleFault("its index ends in the middle of an entry");
    }

    /// <summary>
    /// Private to the reader, so a new throw must stay under TryRead, whose catch uses the message
    /// as the reason.
    /// </summary>
    private sealed class BundleFault(string message) : Exception(message);
}
