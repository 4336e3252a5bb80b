namespace QuarnFramework.Audio;

/// <summary>Music or sound effects, switched on and off separately.</summary>
public enum AudioType
{
    /// <summary>Music tracks.</summary>
    BGM = 0,
    /// <summary>Sound effects.</summary>
    SFX = 1,
}
