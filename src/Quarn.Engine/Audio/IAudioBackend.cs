namespace QuarnEngine.Audio;

/// <summary>
/// Where sound goes: a window host installs one that plays on the sound card (<see cref="AudioOutput.Use"/>);
/// without one, <see cref="SilentAudioBackend"/> keeps time silently. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>What it plays on, for the log.</summary>
    string Name { get; }

    /// <summary>Volume of everything, 0 to 1 (the listener's volume).</summary>
    float MasterVolume { get; set; }

    /// <summary>A new, stopped voice for <paramref name="clip"/>.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Stops the voices of <paramref name="clip"/> and frees what was made for it.</summary>
    void Release(AudioClip clip);
}
