namespace QuarnEngine.Audio;

/// <summary>
/// A sound in memory: 16-bit PCM samples, interleaved when stereo. Made from WAV or Ogg Vorbis bytes
/// (<see cref="Decode"/>) or from samples. Backends make their own buffers from it on first play.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest clip accepted, in samples over all channels (about 10 minutes of 48 kHz stereo).</summary>
    public const int MaxSamples = 64 * 1024 * 1024;

    /// <summary>Creates a clip of <paramref name="channels"/> (1 or 2) interleaved channels at <paramref name="sampleRate"/> Hz.</summary>
    public AudioClip(string name, int channels, int sampleRate, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"{nameof(channels)} must be 1 or 2, got {channels}");
        if (sampleRate is < 1000 or > 384_000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"{nameof(sampleRate)} must be 1000 to 384000 Hz, got {sampleRate}");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        Length = samples.Length / channels / (float)sampleRate;
    }

    /// <summary>The asset name.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, interleaved by channel; empty once unloaded.</summary>
    public short[] Samples { get; private set; }

    /// <summary>Frames: samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds (kept after unloading).</summary>
    public float Length { get; }

    /// <summary>True once unloaded: its sounds stop and it plays no more.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Reads WAV (PCM 8/16/24/32-bit or float) or Ogg Vorbis bytes. Null, with a log line, when they are neither.</summary>
    public static AudioClip? Decode(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return WavDecoder.Decode(name, bytes);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return OggDecoder.Decode(name, bytes);
        Log.Warning($"sound '{name}' is neither WAV nor Ogg Vorbis");
        return null;
    }

    /// <summary>Makes a clip from samples between -1 and 1 (clamped), interleaved by channel.</summary>
    public static AudioClip FromFloats(string name, int channels, int sampleRate, ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = ToPcm(samples[i]);
        return new AudioClip(name, channels, sampleRate, pcm);
    }

    /// <summary>Stops every sound of this clip and frees its samples.</summary>
    public void Unload()
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        AudioOutput.Backend.Release(this);
        Samples = [];
    }

    internal static short ToPcm(float v)
    {
        if (float.IsNaN(v))
            return 0;
        return (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
