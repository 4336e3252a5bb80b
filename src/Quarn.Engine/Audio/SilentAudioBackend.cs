namespace QuarnEngine.Audio;

/// <summary>
/// The backend when there is no sound device: nothing sounds, but voices keep time on the game clock, so a
/// one-shot is playing for the clip's length and a paused voice waits, exactly as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<WeakReference<SilentVoice>> voices = [];

    /// <inheritdoc />
    public string Name => "silent";

    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <inheritdoc />
    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(clip);
        voices.RemoveAll(static w => !w.TryGetTarget(out _));
        voices.Add(new WeakReference<SilentVoice>(voice));
        return voice;
    }

    /// <inheritdoc />
    public void Release(AudioClip clip)
    {
        foreach (var w in voices)
        {
            if (w.TryGetTarget(out var v) && v.Clip == clip)
                v.Stop();
        }
    }

    /// <inheritdoc />
    public void Dispose() => voices.Clear();
}
