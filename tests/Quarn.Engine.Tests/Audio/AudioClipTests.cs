/*
 * Decodes small sounds built in memory, and one Ogg file made by ffmpeg, and checks the samples,
 * channels, rate and length that come out. WAV input comes from TestWav.Make, so a test controls
 * the header and the data separately. Sounds that cannot be read must give null and a logged
 * reason, which LogCapture collects for the length of a test.
 */
using QuarnEngine.Audio;
using QuarnEngine.Tests.Content;

namespace QuarnEngine.Tests.Audio;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that share
/// process-wide state such as the log from overlapping.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class AudioClipTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>Full scale up, full scale down and zero in each sample format, read as 16-bit.</summary>
    [Theory]
    [InlineData(8, (ushort)1, new byte[] { 255, 0, 128 }, new short[] { 32512, -32768, 0 })]
    [InlineData(16, (ushort)1, new byte[] { 0xFF, 0x7F, 0x00, 0x80, 0, 0 }, new short[] { 32767, -32768, 0 })]
    [InlineData(24, (ushort)1, new byte[] { 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x80, 0, 0, 0 }, new short[] { 32767, -32768, 0 })]
    [InlineData(32, (ushort)1, new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0x80, 0, 0, 0, 0 }, new short[] { 32767, -32768, 0 })]
    [InlineData(32, (ushort)3, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0x80, 0xBF, 0, 0, 0, 0x3F }, new short[] { 32767, -32767, 16384 })]
    public void Wav_OfEverySampleFormat_Decodes(int bits, ushort format, byte[] data, short[] expected)
    {
        // 8-bit samples are unsigned around 128, so 255 becomes (255 - 128) * 256 = 32512. Wider
        // integers keep their top 16 bits. Format 3 is float scaled by 32767, so -1 gives -32767
        // and 0.5 rounds up to 16384.
        var clip = AudioClip.Decode("tone", TestWav.Make(1, 22050, bits, data, format))!;

        Assert.Equal(expected, clip.Samples);
        Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
    }

    [Fact]
    public void StereoWav_KeepsItsChannels_AndItsLength()
    {
        // 2000 frames of 2 channels at 2 bytes each; a frame spans both channels, so the length is
        // 2000 / 8000 = 0.25 s, not 0.5.
        var clip = AudioClip.Decode("stereo", TestWav.Make(2, 8000, 16, new byte[2000 * 2 * 2]))!;

        Assert.Equal((2, 2000), (clip.Channels, clip.Frames));
        Assert.Equal(0.25f, clip.Length, 4);
    }

    [Theory]
    [InlineData("not a sound", "neither WAV nor Ogg Vorbis")]
    [InlineData("RIFF....WAVE", "no data chunk")]
    [InlineData("channels", "3 channels")]
    [InlineData("12 bits", "format 1 with 12 bits")]
    [InlineData("data past the end", "runs past the end")]
    [InlineData("OggS garbage", "not a readable Ogg Vorbis stream")]
    public void UnreadableSound_GivesNoClip_AndSaysWhy(string what, string reason)
    {
        // Each input fails at a different check. The cut file still declares 100 data bytes but is
        // only 80 long with its header, and the last arm has the right Ogg signature so that it
        // gets as far as the Vorbis decoder.
        byte[] bytes = what switch
        {
            "not a sound" => System.Text.Encoding.UTF8.GetBytes("hello"),
            "RIFF....WAVE" => System.Text.Encoding.UTF8.GetBytes("RIFF\0\0\0\0WAVE"),
            "channels" => TestWav.Make(3, 8000, 16, new byte[6]),
            "12 bits" => TestWav.Make(1, 8000, 12, new byte[6]),
            "data past the end" => TestWav.Make(1, 8000, 16, new byte[100])[..80],
            _ => [.. "OggS"u8, .. new byte[60]],
        };

        Assert.Null(AudioClip.Decode(what, bytes));
        Assert.True(log.Has(reason), string.Join("\n", log.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void Ogg_MadeByFfmpeg_DecodesToItsTone()
    {
        var ffmpeg = Video.Ffmpeg.Find();
        if (ffmpeg == null)
            Assert.Skip("ffmpeg is not installed; it makes the Ogg file of this test");
        using var folder = new TempFolder();
        var path = folder.File("tone.ogg");
        Video.Ffmpeg.Run(ffmpeg, "-f", "lavfi", "-i", "sine=frequency=441:sample_rate=44100:duration=0.5", "-c:a", "libvorbis", path);

        var clip = AudioClip.Decode("tone", File.ReadAllBytes(path))!;

        Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
        // The length and the count of crossings have some slack because Vorbis is lossy and the
        // samples need not match the source exactly.
        Assert.InRange(clip.Length, 0.45f, 0.55f);
        // 441 Hz over 0.5 s crosses zero upwards about 220 times
        int rises = 0;
        // A step from negative to zero or above happens once per cycle, so the count measures the
        // pitch without comparing samples.
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0)
                rises++;
        }
        Assert.InRange(rises, 210, 230);
    }
}
