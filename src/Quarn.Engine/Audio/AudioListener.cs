namespace QuarnEngine.Audio;

/// <summary>The one listener: the volume of everything that plays.</summary>
public static class AudioListener
{
    /// <summary>Volume of all sound, 0 (silent) to 1; values outside are clamped.</summary>
    public static float Volume
    {
        get => AudioOutput.Backend.MasterVolume;
        set => AudioOutput.Backend.MasterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
