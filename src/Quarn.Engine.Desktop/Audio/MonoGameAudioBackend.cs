using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using QuarnEngine.Audio;

namespace QuarnEngine.Desktop.Audio;

/// <summary>
/// Sound on the sound card through MonoGame's audio (OpenAL Soft): one sound buffer per clip, one instance per
/// voice. <see cref="Install"/> falls back to the silent backend, with one log line, when there is no device.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> buffers = new();
    private readonly HashSet<AudioClip> unplayable = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioBackend fallback = new();
    private float masterVolume = 1f;
    private bool disposed;

    private MonoGameAudioBackend()
    {
    }

    /// <inheritdoc />
    public string Name => "MonoGame (OpenAL Soft)";

    /// <inheritdoc />
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            fallback.MasterVolume = masterVolume;
            SoundEffect.MasterVolume = masterVolume;
        }
    }

    /// <summary>
    /// Opens the default sound device; null, with a log line, when there is none (no card, no OpenAL, or
    /// <c>ALSOFT_DRIVERS</c> naming nothing usable). <c>ALSOFT_DRIVERS=null</c> gives a device that plays into nothing.
    /// </summary>
    public static MonoGameAudioBackend? TryCreate()
    {
        // a machine with no sound device plays into OpenAL Soft's null driver
        Native.SoundDevices.UseNullDriverWhenSilent();
        try
        {
            // making one tiny buffer is what brings the device up
            using var probe = new SoundEffect(new byte[4], 8000, AudioChannels.Mono);
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            Log.Warning($"no audio device ({e.GetType().Name}: {e.InnerException?.Message ?? e.Message}); the app runs on silently");
            return null;
        }
    }

    /// <summary>This backend, or the silent one when there is no device: what a host passes in its options.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        IAudioBackend backend = TryCreate() is { } device ? device : new SilentAudioBackend();
        if (backend is MonoGameAudioBackend)
            Log.Info($"audio on {backend.Name}");
        return backend;
    }

    /// <summary>Makes this backend (or the silent one when there is no device) the one the current world's sound plays on.</summary>
    public static IAudioBackend Install()
    {
        var backend = CreateOrSilent();
        AudioOutput.Use(backend);
        return backend;
    }

    /// <inheritdoc />
    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var buffer = Buffer(clip);
        return buffer == null ? fallback.CreateVoice(clip) : new MonoGameVoice(clip, buffer.CreateInstance());
    }

    /// <inheritdoc />
    public void Release(AudioClip clip)
    {
        fallback.Release(clip);
        if (buffers.TryGetValue(clip, out var buffer))
        {
            buffers.Remove(clip);
            buffer.Dispose();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var (_, buffer) in buffers)
            buffer.Dispose();
        buffers.Clear();
        fallback.Dispose();
    }

    private SoundEffect? Buffer(AudioClip clip)
    {
        if (buffers.TryGetValue(clip, out var existing))
            return existing;
        if (clip.IsUnloaded || unplayable.Contains(clip))
            return null;
        try
        {
            var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
            var made = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
            buffers.Add(clip, made);
            return made;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // the device refuses this rate or size: keep time silently for this clip
            unplayable.Add(clip);
            Log.Warning($"sound '{clip.Name}' cannot play on {Name} ({e.Message}); it stays silent");
            return null;
        }
    }
}
