/*
 * Synthesises eight short effect clips and one background tune as arrays of float samples and
 * saves each as a mono 16-bit WAV file. WriteAll is the way in: it picks a generator for each file
 * name and passes the finished array to Write, which turns samples into bytes. The generators
 * share only the sample rate and keep no state, so clips can be added, dropped or reordered
 * freely. Overlapping voices are summed without a level check, and Write's clamp is what bounds
 * the result.
 */
namespace QuarnContentGenerator;

/// <summary>The template's sounds, synthesised: short soft blips for the UI and a gentle looping tune.</summary>
internal static class Sound
{
    /// <summary>
    /// Samples per second for the generators and the WAV header alike; because both read it here,
    /// changing it alters quality and file size but not pitch or length.
    /// </summary>
    private const int Rate = 22050;

    public static void WriteAll(string folder)
    {
        Write(Path.Combine(folder, "SFX_PopupOpen.wav"), Sweep(0.18, 520, 880, 0.5));
        Write(Path.Combine(folder, "SFX_PopupClose.wav"), Sweep(0.16, 760, 420, 0.45));
        Write(Path.Combine(folder, "SFX_OKButton.wav"), Chime(0.14));
        Write(Path.Combine(folder, "SFX_Buy.wav"), Notes(0.3, (0, 784, 0.12), (0.08, 1175, 0.2)));
        Write(Path.Combine(folder, "SFX_Upgrade.wav"), Notes(0.16, (0, 988, 0.12)));
        Write(Path.Combine(folder, "SFX_Milestone.wav"), Notes(0.7, (0, 523, 0.3), (0.1, 659, 0.3), (0.2, 784, 0.3), (0.3, 1047, 0.4)));
        Write(Path.Combine(folder, "SFX_Claim.wav"), Sparkle(0.45));
        Write(Path.Combine(folder, "SFX_Refuse.wav"), Buzz(0.28));
        Write(Path.Combine(folder, "BGM.wav"), Tune());
    }

    // bell-like notes (start second, frequency, length) mixed into one clip
    private static float[] Notes(double seconds, params (double Start, double Frequency, double Length)[] notes)
    {
        var s = new float[(int)(seconds * Rate)];
        foreach (var (start, frequency, length) in notes)
        {
            int first = (int)(start * Rate);
            // The second condition cuts a note at the clip's end instead of running past the
            // array. The last milestone note starts at 0.3 and lasts 0.4, so it just fits the 0.7
            // second clip.
            for (int i = 0; i < (int)(length * Rate) && first + i < s.Length; i++)
            {
                double t = i / (double)Rate;
                // A 4 ms rise and a 10 ms release keep the note from clicking. The decay is
                // divided by the length, so a short and a long note both fall to e^-9 by their
                // end.
                double envelope = Math.Min(1, t / 0.004) * Math.Exp(-t * 9 / length) * Math.Min(1, (length - t) / 0.01);
                s[first + i] += (float)(0.35 * envelope * (Math.Sin(2 * Math.PI * frequency * t) + 0.3 * Math.Sin(4 * Math.PI * frequency * t)));
            }
        }
        return s;
    }

    // a quick rising run of high partials: something was collected
    private static float[] Sparkle(double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double[] steps = [1319, 1568, 1760, 2093, 2637];
        for (int n = 0; n < steps.Length; n++)
        {
            // Starts are 0.05 s apart, so the fifth note begins at 0.2 s and has 0.25 s of the
            // 0.45 s clip left to fade.
            int first = (int)(n * 0.05 * Rate);
            for (int i = 0; first + i < s.Length; i++)
            {
                double t = i / (double)Rate;
                s[first + i] += (float)(0.22 * Math.Min(1, t / 0.003) * Math.Exp(-t * 14) * Math.Sin(2 * Math.PI * steps[n] * t));
            }
        }
        return s;
    }

    // two low, rough notes falling: not possible
    private static float[] Buzz(double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double frequency = t < seconds / 2 ? 220 : 175;
            // Time restarts for the second note, so the envelope closes to zero at the halfway
            // point and hides the jump from 220 to 175 Hz.
            double local = t < seconds / 2 ? t : t - seconds / 2;
            double envelope = Math.Min(1, local / 0.005) * Math.Min(1, (seconds / 2 - local) / 0.02);
            double square = Math.Sign(Math.Sin(2 * Math.PI * frequency * t));
            s[i] = (float)(0.16 * envelope * (0.6 * square + 0.4 * Math.Sin(2 * Math.PI * frequency * t)));
        }
        return s;
    }

    private static float[] Sweep(double seconds, double from, double to, double level)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)s.Length;
            // The phase is accumulated because the frequency changes with each sample; multiplying
            // the current frequency by the elapsed time would bend the pitch too far. Here t is
            // the fraction of the clip, not seconds.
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

    /// <summary>
    /// About twenty-nine seconds at 133 beats a minute: four chords (I, vi, IV, V) each twice, under a pentatonic melody
    /// whose phrases differ from bar to bar, ending where it began so it loops without a seam.
    /// </summary>
    private static float[] Tune()
    {
        const double beat = 0.45;
        const int bars = 16;
        // Semitones from the base note, each held for two bars: -7 gives a bass of 98 * 2^(-7/12),
        // about 65.4 Hz.
        int[] roots = [0, -3, -7, -5];
        int[][] phrases =
        [
            [0, 4, 7, 9, 12, 9, 7, 4],
            [2, 5, 9, 12, 14, 12, 9, 5],
            [4, 7, 12, 14, 16, 14, 12, 7],
            [7, 4, 2, 0, 2, 4, 7, 9],
            [12, 9, 7, 9, 7, 4, 2, 4],
            [0, 2, 4, 7, 4, 2, 0, -3],
        ];
        var s = new float[(int)(bars * 4 * beat * Rate)];
        for (int bar = 0; bar < bars; bar++)
        {
            int root = roots[bar / 2 % roots.Length];
            double barStart = bar * 4 * beat;
            Note(s, barStart, 4 * beat * 0.97, 98 * Math.Pow(2, root / 12.0), 0.28, 0.9);
            Note(s, barStart, 4 * beat * 0.97, 196 * Math.Pow(2, (root + 7) / 12.0), 0.08, 0.6);
            // a phrase by bar, so that the melody repeats only with the whole loop
            var phrase = phrases[(bar * 5 + bar / 4) % phrases.Length];
            // Bars 3, 7, 11 and 15 drop their last two melody notes, leaving one beat to the bass
            // and the fifth.
            bool rest = bar % 4 == 3;
            for (int n = 0; n < 8; n++)
            {
                if (rest && n >= 6)
                    break;
                Note(s, barStart + n * beat / 2, beat / 2 * 0.92, 392 * Math.Pow(2, phrase[n] / 12.0), bar >= 8 && n % 2 == 1 ? 0.14 : 0.2, 6);
            }
        }
        return s;
    }

    private static void Note(float[] s, double start, double length, double frequency, double level, double decay)
    {
        int first = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && first + i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double envelope = Math.Min(1, t / 0.01) * Math.Exp(-t * decay) * Math.Min(1, (length - t) / 0.02);
            // The arcsine of a sine is a triangle wave, scaled to run from -1 to 1.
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
        // The RIFF size leaves out its own first 8 bytes, hence 36 header bytes plus 2 per sample.
        // The u8 literals are written as raw bytes, where a string would get a length prefix.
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
