/*
 * Writes a WAV header and zeroed samples by hand, in memory or to a file, so tests get a sound of
 * a chosen length.
 */
namespace Quarn.Tests.Support;

/// <summary>Writes short silent 16-bit mono WAV files, a sound of a known length.</summary>
public static class Wav
{
    public const int SampleRate = 8000;

    public static byte[] Silence(float seconds)
    {
        // Half a second gives 4000 samples, and so 8000 data bytes.
        int samples = (int)MathF.Round(seconds * SampleRate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 36 for the rest of the header, plus the
        // data.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // Format 1 is uncompressed PCM; the next value is the single channel.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return stream.ToArray();
    }

    public static void Write(string path, float seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Silence(seconds));
    }
}
