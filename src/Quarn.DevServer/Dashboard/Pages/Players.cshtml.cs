/*
 * Fills a page from three queries on GET: the known players, the push registrations and the top of
 * the leaderboard. It has no handler for a POST.
 */
using QuarnFramework.Online;
using QuarnDevServer.Leaderboard;
using QuarnDevServer.Push;
using QuarnDevServer.Referral;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>The devices the backend knows, and the players on the global leaderboard.</summary>
public sealed class PlayersModel : DashboardPage
{
    /// <summary>
    /// Caps the player and leaderboard queries alike; the push registrations are read without it.
    /// </summary>
    private const int Shown = 200;

    internal List<(string UserId, string DeviceId, string World, int Installs, string Referrer)> Players { get; private set; } = [];

    internal Dictionary<string, long> Push { get; private set; } = [];

    internal List<LeaderboardItem> Leaders { get; private set; } = [];

    public void OnGet()
    {
        Players = ReferralEndpoints.Players(Database, Shown);
        Push = PushEndpoints.Registered(Database);
        Leaders = LeaderboardEndpoints.Top(Database, Shown);
    }
}
