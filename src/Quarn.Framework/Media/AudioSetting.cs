namespace QuarnFramework.Audio;

/// <summary>The saved on/off choices for music and effects; both on for a new one.</summary>
public class AudioSetting
{
    /// <summary>Music on.</summary>
    public bool BGMEnabled = true;

    /// <summary>Sound effects on.</summary>
    public bool SFXEnabled = true;
}
