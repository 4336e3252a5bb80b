/*
 * Holds one player's score and ranking, and is the row type of all three lists in
 * GetLeaderboardResponse.
 */
namespace QuarnFramework.Online;

/// <summary>One leaderboard row.</summary>
public class LeaderboardItem
{
    public string facebook_id = "";
    public int world;
    public string country = "";
    public double score;
    public string display_name = "";
    public string last_update = "";
    public int ranking;
}
