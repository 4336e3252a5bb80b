namespace QuarnContentGenerator;

/// <summary>The template's sounds, synthesised: short soft blips for the UI and a gentle looping tune.</summary>
internal static class Sound
{
    private const int Rate = 22050;

    public static void WriteAll(string folder)
    {
        Write(Path.Combine(folder, "SFX_PopupOpen.wav"), Sweep(0.18, 520, 880, 0.5));
        Write(Path.Combine(folder, "SFX_PopupClose.wav"), Sweep(0.16, 760, 420, 0.45));
        Write(Path.Combine(folder, "SFX_OKButton.wav"), Chime(0.14));
        Write(Path.Combine(folder, "BGM.wav"), Tune());
    }

    private static float[] Sweep(double seconds, double from, double to, double level)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)s.Length;
            phase += 2 * Math.PI * (from + (to - from) * t) / Rate;
            double envelope = Math.Min(1, i / (0.005 * Rate)) * Math.Pow(1 - t, 2);
            s[i] = (float)(level * envelope * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)));
        }
        return s;
    }

    private static float[] Chime(double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double envelope = Math.Min(1, i / (0.003 * Rate)) * Math.Exp(-t * 28);
            s[i] = (float)(0.5 * envelope * (Math.Sin(2 * Math.PI * 1175 * t) + 0.5 * Math.Sin(2 * Math.PI * 1760 * t)));
        }
        return s;
    }

    /// <summary>Eight seconds at 120 beats a minute: a pentatonic arpeggio over a soft bass, ending where it began so it loops.</summary>
    private static float[] Tune()
    {
        double beat = 0.5;
        int[] melody = [0, 4, 7, 9, 12, 9, 7, 4, 2, 5, 9, 12, 14, 12, 9, 5];
        int[] bass = [0, 0, -3, -5];
        var s = new float[(int)(8 * Rate)];
        for (int n = 0; n < melody.Length; n++)
            Note(s, n * beat, beat * 0.95, 392 * Math.Pow(2, melody[n] / 12.0), 0.22, 6);
        for (int n = 0; n < bass.Length; n++)
            Note(s, n * 2.0, 1.9, 98 * Math.Pow(2, bass[n] / 12.0), 0.3, 1.2);
        return s;
    }

    private static void Note(float[] s, double start, double length, double frequency, double level, double decay)
    {
        int first = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && first + i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double envelope = Math.Min(1, t / 0.01) * Math.Exp(-t * decay) * Math.Min(1, (length - t) / 0.02);
            double tri = 2 / Math.PI * Math.Asin(Math.Sin(2 * Math.PI * frequency * t));
            s[first + i] += (float)(level * envelope * (0.7 * Math.Sin(2 * Math.PI * frequency * t) + 0.3 * tri));
        }
    }

    internal static void Write(string path, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((ushort)2);
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var v in samples)
            w.Write((short)Math.Clamp(Math.Round(v * 32767), -32768, 32767));
    }
}
