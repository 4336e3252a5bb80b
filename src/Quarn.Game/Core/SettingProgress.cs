namespace Game;

/// <summary>The player's settings.</summary>
public class SettingProgress
{
    /// <summary>All sound muted.</summary>
    public bool muteAudio;
}
