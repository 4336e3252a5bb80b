namespace QuarnEngine.Audio;

/// <summary>One playback of one clip on an audio backend. Main thread only.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>The clip it plays.</summary>
    AudioClip Clip { get; }

    /// <summary>Stopped, playing or paused; a voice that played to its end (not looping) is stopped.</summary>
    AudioVoiceState State { get; }

    /// <summary>Volume from 0 to 1, before the listener's volume.</summary>
    float Volume { get; set; }

    /// <summary>Starts again when it reaches the end.</summary>
    bool Loop { get; set; }

    /// <summary>Plays from the start (or from where it was paused).</summary>
    void Play();

    /// <summary>Pauses; <see cref="Resume"/> goes on from there.</summary>
    void Pause();

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    void Resume();

    /// <summary>Stops; the next <see cref="Play"/> starts from the beginning.</summary>
    void Stop();
}
