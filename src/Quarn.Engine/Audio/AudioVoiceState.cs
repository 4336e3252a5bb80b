namespace QuarnEngine.Audio;

/// <summary>Where a voice is.</summary>
public enum AudioVoiceState
{
    /// <summary>Not started, stopped, or played to its end.</summary>
    Stopped,
    /// <summary>Sounding.</summary>
    Playing,
    /// <summary>Paused; resumes where it was.</summary>
    Paused,
}
