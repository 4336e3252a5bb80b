namespace QuarnPlatform.Desktop.Device;

/// <summary>One named save of the platform game service.</summary>
internal sealed class GameServiceSave
{
    public string Data { get; set; } = "";

    /// <summary>The device's local time the game gave with the save.</summary>
    public string SavedAt { get; set; } = "";
}
