namespace QuarnFramework.Online;

/// <summary>The place for a game's leaderboard logic; the template needs no start-up work from it. Reached as <see cref="Quarn.Leaderboard"/>.</summary>
public class LeaderboardManager
{
    /// <summary>Nothing to set up.</summary>
    public void Init() { }

    /// <summary>Nothing to start.</summary>
    public void BootUp() { }
}
