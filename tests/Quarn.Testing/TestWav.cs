namespace QuarnTesting;

/// <summary>WAV sounds made in memory: a RIFF header, one "fmt " chunk and the samples.</summary>
public static class TestWav
{
    /// <summary>The sample rate of <see cref="Silence"/> unless told otherwise.</summary>
    public const int DefaultRate = 8000;

    /// <summary>
    /// A WAV of raw sample bytes: integer PCM (format 1) of <paramref name="bits"/> bits, or IEEE float (format 3).
    /// </summary>
    public static byte[] Make(int channels, int rate, int bits, byte[] data, ushort format = 1)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var wav = new MemoryStream();
        using var w = new BinaryWriter(wav);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return wav.ToArray();
    }

    /// <summary>16-bit mono silence of <paramref name="seconds"/>, a sound of a known length.</summary>
    public static byte[] Silence(double seconds, int rate = DefaultRate) =>
        Make(1, rate, 16, new byte[(int)Math.Round(seconds * rate) * 2]);

    /// <summary>Writes <see cref="Silence"/> to <paramref name="path"/>, making its folder.</summary>
    public static void WriteSilence(string path, double seconds, int rate = DefaultRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Silence(seconds, rate));
    }
}
