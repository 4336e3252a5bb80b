/*
 * Wraps one sound instance as a voice that outlives it quietly: once the voice or its instance is
 * disposed, reads give stopped, zero or false, and writes and playback calls do nothing instead of
 * throwing.
 */
using Microsoft.Xna.Framework.Audio;
using QuarnEngine.Audio;

namespace QuarnEngine.Desktop.Audio;

/// <summary>A voice on a MonoGame sound instance.</summary>
internal sealed class MonoGameVoice(AudioClip clip, SoundEffectInstance instance) : IAudioVoice
{
    private bool disposed;

    public AudioClip Clip { get; } = clip;

    public AudioVoiceState State
    {
        get
        {
            if (disposed || instance.IsDisposed)
                return AudioVoiceState.Stopped;
            return instance.State switch
            {
                SoundState.Playing => AudioVoiceState.Playing,
                SoundState.Paused => AudioVoiceState.Paused,
                _ => AudioVoiceState.Stopped,
            };
        }
    }

    public float Volume
    {
        get => disposed || instance.IsDisposed ? 0f : instance.Volume;
        set
        {
            // Clamped because the instance rejects volumes outside 0 to 1; 1.5 is stored as 1.
            if (!disposed && !instance.IsDisposed)
                instance.Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Loop
    {
        get => !disposed && !instance.IsDisposed && instance.IsLooped;
        set
        {
            if (!disposed && !instance.IsDisposed)
                instance.IsLooped = value;
        }
    }

    public void Play()
    {
        if (Usable())
            instance.Play();
    }

    public void Pause()
    {
        if (Usable())
            instance.Pause();
    }

    public void Resume()
    {
        if (Usable())
            instance.Resume();
    }

    public void Stop()
    {
        if (Usable())
            instance.Stop(true);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!instance.IsDisposed)
        {
            // Called on the instance directly, as Stop() would do nothing now that disposed is
            // set.
            instance.Stop(true);
            instance.Dispose();
        }
    }

    /// <summary>
    /// Playback calls also need the clip loaded, a check the properties skip: after an unload,
    /// State still reports the instance while Play, Pause, Resume and Stop are ignored.
    /// </summary>
    private bool Usable() => !disposed && !instance.IsDisposed && !Clip.IsUnloaded;
}
