namespace QuarnFramework.Online;

/// <summary>Asks for the world, country and friends leaderboards.</summary>
public class GetLeaderboardRequest
{
    public string facebook_id = "";
    public string country = "";
    public int limit;
    public int renew_cache;
}
