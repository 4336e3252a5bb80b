using System.Buffers.Binary;
using System.Text;
using QuarnEngine.Content;

namespace QuarnEngine.Tests.Content;

/// <summary>
/// Writes bundle files field by field, with any values at all, so tests can make the files a writer never would:
/// hostile names, lying lengths, offsets outside the file. Checksums are right unless a test spoils them.
/// </summary>
internal sealed class RawBundle
{
    public string Name = "raw";
    public ushort Version = 1;
    public uint? Count;
    public bool SpoilIndexCrc;
    public readonly List<RawEntry> Entries = [];

    public RawBundle Add(RawEntry e)
    {
        Entries.Add(e);
        return this;
    }

    public byte[] ToArray()
    {
        var index = new MemoryStream();
        var w = new BinaryWriter(index);
        var nameBytes = Encoding.UTF8.GetBytes(Name);
        w.Write((ushort)nameBytes.Length);
        w.Write(nameBytes);
        var positions = new List<long>();
        foreach (var e in Entries)
        {
            w.Write(e.Kind);
            w.Write(e.Flags);
            var n = e.RawName ?? Encoding.UTF8.GetBytes(e.Name);
            w.Write((ushort)n.Length);
            w.Write(n);
            positions.Add(index.Position);
            w.Write(0UL);
            w.Write(e.StoredLength ?? (uint)e.Stored.Length);
            w.Write(e.Length ?? (uint)e.Data.Length);
            w.Write(e.Crc ?? Crc32.Compute(e.Data));
        }
        var indexBytes = index.ToArray();
        long offset = 20 + indexBytes.Length;
        var starts = new ulong[Entries.Count];
        for (int i = 0; i < Entries.Count; i++)
        {
            ulong at = Entries[i].ShareWith is int shared ? starts[shared] : Entries[i].Offset ?? (ulong)offset;
            starts[i] = at;
            BinaryPrimitives.WriteUInt64LittleEndian(indexBytes.AsSpan((int)positions[i]), at);
            if (Entries[i].ShareWith == null)
                offset += Entries[i].Stored.Length;
        }
        var file = new MemoryStream();
        var f = new BinaryWriter(file);
        f.Write("QCB1"u8);
        f.Write(Version);
        f.Write((ushort)0);
        f.Write(Count ?? (uint)Entries.Count);
        f.Write((uint)indexBytes.Length);
        f.Write(Crc32.Compute(indexBytes) ^ (SpoilIndexCrc ? 1u : 0u));
        f.Write(indexBytes);
        foreach (var e in Entries)
        {
            if (e.ShareWith == null)
                f.Write(e.Stored);
        }
        return file.ToArray();
    }
}

internal sealed class RawEntry
{
    public byte Kind = (byte)ContentKind.Text;
    public byte Flags;
    public string Name = "entry";
    public byte[]? RawName;
    public byte[] Data = "data"u8.ToArray();
    public byte[]? StoredBytes;
    public uint? StoredLength;
    public uint? Length;
    public uint? Crc;
    public ulong? Offset;
    /// <summary>Points this entry at the stored bytes of an earlier entry instead of storing its own.</summary>
    public int? ShareWith;

    public byte[] Stored => StoredBytes ?? Data;
}
