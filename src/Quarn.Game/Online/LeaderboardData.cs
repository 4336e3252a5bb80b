/*
 * Holds one row's values in public mutable fields, set one by one after the empty constructor or
 * all together by the full one, which copies its arguments unchecked.
 */
namespace Game;

/// <summary>A leaderboard row as a game screen shows it.</summary>
public class LeaderboardData
{
    public string facebook_id = "";
    public int world;
    public string country = "";
    public long score;
    public int score1;
    public int score2;
    public string display_name = "";
    public string last_update = "";
    public string picture_url = "";
    public int ranking;

    public LeaderboardData() { }

    /// <summary>
    /// Building and prestige levels are neighbouring ints, so swapping them still compiles.
    /// </summary>
    public LeaderboardData(string inFacebookId, int inWorld, string inCountry, long inLifetime, int inTotalBuildingLevel,
        int inPrestigeLevel, string inDisplayName, string inLastUpdate, string inPictureUrl, int inRanking)
    {
        facebook_id = inFacebookId;
        world = inWorld;
        country = inCountry;
        // The three scores get their meaning only here: lifetime, total building level, then
        // prestige level.
        score = inLifetime;
        score1 = inTotalBuildingLevel;
        score2 = inPrestigeLevel;
        display_name = inDisplayName;
        last_update = inLastUpdate;
        picture_url = inPictureUrl;
        ranking = inRanking;
    }
}
