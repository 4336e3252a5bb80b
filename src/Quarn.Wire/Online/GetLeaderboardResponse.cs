/*
 * Carries three separate lists in one answer, each nullable, so a reader checks each before
 * walking it.
 */
namespace QuarnFramework.Online;

/// <summary>The world, country and friends leaderboards.</summary>
public class GetLeaderboardResponse
{
    public string facebook_id = "";
    public string country = "";
    public int limit;
    public List<LeaderboardItem>? global;
    public List<LeaderboardItem>? region;
    public List<LeaderboardItem>? friend;
}
