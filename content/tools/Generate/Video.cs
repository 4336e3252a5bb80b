/*
 * Generates three small MP4 files from nothing but arithmetic. For each one, Write puts raw RGBA
 * frames and a WAV tone into a temporary folder of its own, has ffmpeg encode them to the target
 * path, and deletes the folder whether or not that worked. Width, Height and Fps are shared by the
 * frame writer and the ffmpeg arguments, which must agree because raw video has no header.
 */
using System.Diagnostics;

namespace QuarnContentGenerator;

/// <summary>
/// Short test videos for the debug menu's video commands: pictures drawn here (a bar sweeping across a coloured
/// field, a counter of squares) and a tone, encoded to MP4 by Debian's ffmpeg (MPEG-4 part 2 and AAC).
/// </summary>
internal static class Video
{
    private const int Width = 160;
    private const int Height = 96;
    private const int Fps = 10;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        Write(Path.Combine(folder, "test-a.mp4"), 2, (0.10f, 0.45f, 0.65f), 440);
        Write(Path.Combine(folder, "test-b.mp4"), 3, (0.65f, 0.30f, 0.15f), 660);
        Write(Path.Combine(folder, "dummy.mp4"), 2, (0.20f, 0.55f, 0.30f), 550);
    }

    private static void Write(string path, int seconds, (float R, float G, float B) field, double tone)
    {
        string temp = Path.Combine(Path.GetTempPath(), "quarn-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            string frames = Path.Combine(temp, "frames.rgba");
            string sound = Path.Combine(temp, "tone.wav");
            WriteFrames(frames, seconds * Fps, field);
            Sound.Write(sound, Tone(seconds, tone));
            // Options before "-i" describe the raw input, those after it the output. The metadata
            // and bitexact options keep encoder details out of the file, so that repeated runs do
            // not differ by them.
            Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}",
                "-r", Fps.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", frames, "-i", sound,
                "-c:v", "mpeg4", "-q:v", "4", "-pix_fmt", "yuv420p", "-c:a", "aac", "-b:a", "48k", "-shortest",
                "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", path);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static void WriteFrames(string path, int count, (float R, float G, float B) field)
    {
        using var file = File.Create(path);
        // One buffer serves all frames; each pass rewrites all four bytes of each pixel, so
        // nothing of the previous frame remains.
        var frame = new byte[Width * Height * 4];
        for (int f = 0; f < count; f++)
        {
            // Spreads the travel over the clip: with 20 frames the bar starts at 0 and ends at 19
            // * 144 / 19 = 144, its right edge touching 160. Max avoids dividing by zero for a
            // single frame.
            int bar = f * (Width - 16) / Math.Max(1, count - 1);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    float shade = 0.75f + 0.25f * y / Height;
                    bool inBar = x >= bar && x < bar + 16;
                    // Shows 1 to 10 blocks, 9 pixels wide at a pitch of 12; frame 0 has one, frame
                    // 9 has ten, frame 10 starts again, so at 10 fps a round lasts one second.
                    bool inCounter = y >= Height - 14 && y < Height - 6 && x >= 6 && x < 6 + (f % 10 + 1) * 12 && (x - 6) % 12 < 9;
                    int i = (y * Width + x) * 4;
                    if (inBar || inCounter)
                    {
                        frame[i] = frame[i + 1] = frame[i + 2] = 240;
                    }
                    else
                    {
                        frame[i] = (byte)(255 * field.R * shade);
                        frame[i + 1] = (byte)(255 * field.G * shade);
                        frame[i + 2] = (byte)(255 * field.B * shade);
                    }
                    frame[i + 3] = 255;
                }
            file.Write(frame);
        }
    }

    private static float[] Tone(int seconds, double frequency)
    {
        const int rate = 22050;
        var s = new float[seconds * rate];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            // Fades in over 20 ms and out over the last 50 ms, so the tone does not click at its
            // ends.
            double envelope = Math.Min(1, t / 0.02) * Math.Min(1, (seconds - t) / 0.05);
            s[i] = (float)(0.3 * envelope * Math.Sin(2 * Math.PI * frequency * t));
        }
        return s;
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // Read before waiting: a child blocked on a full error pipe would never exit.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors}");
    }
}
