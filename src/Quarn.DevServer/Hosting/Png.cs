/*
 * Builds a PNG in memory: Frame fills raw RGB rows, compresses them with zlib and wraps them in
 * chunks, each closed by a checksum. ColourOf uses the same CRC to derive a stable colour from a
 * text, which a caller can hand to Frame. The CRC table is built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace QuarnDevServer.Hosting;

/// <summary>Draws small placeholder pictures (a colour with a darker frame) as PNG files.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Frame(int width, int height, byte red, byte green, byte blue)
    {
        // Each row is one filter byte plus three bytes per pixel, so a width of 2 takes 7 bytes;
        // the filter byte stays 0, which means unfiltered.
        var raw = new byte[height * (1 + width * 3)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 3);
            for (var x = 0; x < width; x++)
            {
                // The frame is 4 pixels wide, so a picture 8 or fewer pixels wide or high is all
                // frame.
                var edge = x < 4 || y < 4 || x >= width - 4 || y >= height - 4;
                var at = row + 1 + x * 3;
                raw[at] = edge ? (byte)(red / 2) : red;
                raw[at + 1] = edge ? (byte)(green / 2) : green;
                raw[at + 2] = edge ? (byte)(blue / 2) : blue;
            }
        }
        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before the bytes are taken below, since that writes the
        // last block and checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A colour of its own for each text, so pictures of different ids look different.</summary>
    public static (byte Red, byte Green, byte Blue) ColourOf(string text)
    {
        var hash = Crc(Encoding.UTF8.GetBytes(text));
        // Seven bits of the hash per channel give 80 to 207, which fits a byte and stays visible
        // when Frame halves it.
        return ((byte)(80 + (hash & 0x7F)), (byte)(80 + ((hash >> 8) & 0x7F)), (byte)(80 + ((hash >> 16) & 0x7F)));
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // Type and data share one buffer because the checksum covers both, but not the length
        // before them.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
