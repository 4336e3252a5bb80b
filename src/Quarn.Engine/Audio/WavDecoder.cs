/*
 * Turns the bytes of a WAV sound into a clip of 16-bit samples. Decode walks the chunks, remembers
 * the fields of the format chunk and hands the first data chunk to Samples, which checks those
 * fields and converts each sample. The format has to come before the data. Every refusal goes
 * through Fail, which logs the reason and returns null.
 */
using System.Buffers.Binary;

namespace QuarnEngine.Audio;

/// <summary>RIFF WAVE reader: PCM of 8, 16, 24 or 32 bits, or 32/64-bit float, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    public static AudioClip? Decode(string name, byte[] bytes)
    {
        var span = bytes.AsSpan();
        // Chunks begin after the 12-byte RIFF header.
        int at = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        // A chunk header takes 8 bytes, 4 of id and 4 of size; a shorter tail ends the walk.
        while (at <= span.Length - 8)
        {
            var id = span.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            at += 8;
            // Compared as unsigned, so a size above int.MaxValue is refused here and the casts to
            // int below cannot turn negative.
            if (size > (uint)(span.Length - at))
                return Fail(name, "a chunk runs past the end of the file");
            var body = span.Slice(at, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                    return Fail(name, "its format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible form keeps the actual format code in the first two bytes of its
                // sub-format field at offset 24, hence the 26 bytes needed.
                if (format == Extensible)
                {
                    if (body.Length < 26)
                        return Fail(name, "its extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    return Fail(name, "its data comes before its format");
                return Samples(name, format, channels, rate, bits, body);
            }
            // Chunks are padded to an even length that the size leaves out: a size of 5 moves on
            // by 6.
            at += (int)size + (int)(size & 1);
        }
        return Fail(name, "it has no data chunk");
    }

    private static AudioClip? Samples(string name, ushort format, ushort channels, int rate, ushort bits, ReadOnlySpan<byte> data)
    {
        if (channels is < 1 or > 2)
            return Fail(name, $"{channels} channels (only mono and stereo play)");
        if (rate is < 1000 or > 384_000)
            return Fail(name, $"a sample rate of {rate} Hz");
        bool pcm = format == Pcm && bits is 8 or 16 or 24 or 32;
        bool flt = format == Float && bits is 32 or 64;
        if (!pcm && !flt)
            return Fail(name, $"format {format} with {bits} bits (PCM 8/16/24/32 or float 32/64 read)");
        int width = bits / 8;
        // Both roundings drop an incomplete tail: 7 bytes of 16-bit stereo give 3 samples, then 2,
        // which is one whole frame.
        int count = data.Length / width;
        count -= count % channels;
        if (count > AudioClip.MaxSamples)
            return Fail(name, $"{count} samples is more than {AudioClip.MaxSamples}");
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // The 24 and 32-bit cases keep the upper 16 bits, and the cast to short restores the
            // sign.
            samples[i] = (flt, bits) switch
            {
                (false, 8) => (short)((s[0] - 128) << 8),
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (false, 24) => (short)((s[1] | (s[2] << 8))),
                (false, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (true, 32) => AudioClip.ToPcm(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => AudioClip.ToPcm((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, channels, rate, samples);
    }

    private static AudioClip? Fail(string name, string why)
    {
        Log.Warning($"sound '{name}' is not a readable WAV: {why}");
        return null;
    }
}
