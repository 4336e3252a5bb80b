namespace QuarnPlatform.Desktop.Device;

/// <summary>What the platform game service keeps for the player: the session, saves, best scores, achievements.</summary>
internal sealed class GameServiceState
{
    public bool SignedIn { get; set; }
    public string Account { get; set; } = "";
    public Dictionary<string, GameServiceSave> Saves { get; set; } = [];
    public Dictionary<string, long> Leaderboards { get; set; } = [];
    public List<string> Achievements { get; set; } = [];

    /// <summary>This state with null lists, maps, entries and texts read as empty; a damaged file never breaks the plugin.</summary>
    public GameServiceState Usable()
    {
        Account ??= "";
        Saves = (Saves ?? []).Where(static s => s.Value != null).ToDictionary(static s => s.Key, static s => s.Value);
        foreach (var save in Saves.Values)
        {
            save.Data ??= "";
            save.SavedAt ??= "";
        }
        Leaderboards ??= [];
        Achievements = (Achievements ?? []).Where(static a => a != null).ToList();
        return this;
    }
}
