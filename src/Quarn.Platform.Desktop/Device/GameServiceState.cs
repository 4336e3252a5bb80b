namespace Quarn.Platform.Desktop.Device;

/// <summary>What the platform game service keeps for the player: the session, saves, best scores, achievements.</summary>
internal sealed class GameServiceState
{
    public bool SignedIn { get; set; }
    public string Account { get; set; } = "";
    public Dictionary<string, GameServiceSave> Saves { get; set; } = [];
    public Dictionary<string, long> Leaderboards { get; set; } = [];
    public List<string> Achievements { get; set; } = [];
}
