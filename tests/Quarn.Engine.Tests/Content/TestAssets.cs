/*
 * Builds valid PNG and WAV files byte by byte, so tests need no asset files on disk. Png writes
 * the rows, compresses them and wraps them with Chunk, which adds length and checksum; Wav writes
 * a fixed 44-byte header and then the samples. PNG numbers are big-endian, while BinaryWriter
 * gives the little-endian ones that WAV needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quarn.Engine.Content;

namespace Quarn.Engine.Tests.Content;

/// <summary>Small asset files made in memory: PNG images and WAV sounds.</summary>
internal static class TestAssets
{
    /// <summary>An RGBA PNG whose pixel (x, y) is given by <paramref name="pixel"/>.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row begins with a filter byte, 0 for unfiltered, so a row takes 1 + 4 *
            // width bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var packed = new MemoryStream();
        // Closing the stream writes the last compressed block and the checksum, so it must happen
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and colour type 6, which is RGBA; the three bytes left at 0 mean
        // standard compression, standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] SolidPng(int width, int height, byte r, byte g, byte b) => Png(width, height, (_, _) => (r, g, b, 255));

    /// <summary>A PCM WAV of <paramref name="bits"/> bits (format 1) or float (format 3) from raw sample bytes.</summary>
    public static byte[] Wav(int channels, int rate, int bits, byte[] data, ushort format = 1)
    {
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        w.Write("RIFF"u8);
        // The size leaves out the first 8 bytes: 4 for "WAVE", 24 for the fmt chunk and 8 for the
        // data header make 36.
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second: 8000 Hz, mono, 16 bits gives 16000.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return wav.ToArray();
    }

    /// <summary>A 16-bit mono WAV of <paramref name="seconds"/> of silence.</summary>
    public static byte[] SilentWav(double seconds, int rate = 8000) => Wav(1, rate, 16, new byte[(int)(seconds * rate) * 2]);

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum runs over type and data but not the length, so it starts with the type and
        // continues over the data.
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.Append(Crc32.Compute(typeBytes), data));
        png.Write(four);
    }
}
