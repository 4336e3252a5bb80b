/*
 * Keeps a voice's place in time from the game clock alone. Nothing runs when a clip ends: the
 * State getter works that out when it is read, from startedAt and the clip's length, and stores
 * the result.
 */
namespace QuarnEngine.Audio;

/// <summary>A voice that sounds nothing and measures its position in game time.</summary>
internal sealed class SilentVoice(AudioClip clip) : IAudioVoice
{
    private double startedAt;
    private double pausedAt;
    private AudioVoiceState state;

    public AudioClip Clip { get; } = clip;

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public AudioVoiceState State
    {
        get
        {
            if (state == AudioVoiceState.Playing && !Loop && (Clip.IsUnloaded || Time.Now - startedAt >= Clip.Length))
                state = AudioVoiceState.Stopped;
            return state;
        }
    }

    public void Play()
    {
        if (Clip.IsUnloaded)
            return;
        if (State == AudioVoiceState.Paused)
        {
            Resume();
            return;
        }
        startedAt = Time.Now;
        state = AudioVoiceState.Playing;
    }

    public void Pause()
    {
        // Reads the property, not the field, so a voice already past its end becomes stopped here
        // instead of paused.
        if (State != AudioVoiceState.Playing)
            return;
        pausedAt = Time.Now;
        state = AudioVoiceState.Paused;
    }

    public void Resume()
    {
        if (state != AudioVoiceState.Paused)
            return;
        // Moves the start by the length of the pause: started at 10, paused at 12 and resumed at
        // 15 gives 13, so the position is still 2 seconds.
        startedAt += Time.Now - pausedAt;
        state = AudioVoiceState.Playing;
    }

    public void Stop() => state = AudioVoiceState.Stopped;

    public void Dispose() => state = AudioVoiceState.Stopped;
}
