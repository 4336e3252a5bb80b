/*
 * Turns the bytes of an Ogg Vorbis sound into a clip of 16-bit samples. The channel count and rate
 * are checked first; then floats are pulled block by block, converted with AudioClip.ToPcm and
 * gathered in a list that becomes the clip. A stream that fails a check or throws one of the
 * listed exceptions gives null and a warning.
 */
using NVorbis;

namespace QuarnEngine.Audio;

/// <summary>Ogg Vorbis through NVorbis, decoded whole into 16-bit samples.</summary>
internal static class OggDecoder
{
    public static AudioClip? Decode(string name, byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is < 1 or > 2 || rate is < 1000 or > 384_000)
            {
                Log.Warning($"sound '{name}': {channels} channels at {rate} Hz cannot play (mono or stereo only)");
                return null;
            }
            // The announced length only sizes the list, with at most 4,194,304 entries up front; a
            // longer stream makes it grow.
            var samples = new List<short>(checked((int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 22)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the block is added, so the list never passes the limit.
                if (samples.Count + read > AudioClip.MaxSamples)
                {
                    Log.Warning($"sound '{name}' has more than {AudioClip.MaxSamples} samples");
                    return null;
                }
                for (int i = 0; i < read; i++)
                    samples.Add(AudioClip.ToPcm(buffer[i]));
            }
            // Drops an incomplete last frame: 7 stereo samples become 6.
            int whole = samples.Count - samples.Count % channels;
            return new AudioClip(name, channels, rate, [.. samples.GetRange(0, whole)]);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException or EndOfStreamException or OverflowException)
        {
            Log.Warning($"sound '{name}' is not a readable Ogg Vorbis stream: {e.Message}");
            return null;
        }
    }
}
