namespace QuarnFramework.Online;

/// <summary>Submits a player's score and display name.</summary>
public class UpdateLeaderboardRequest
{
    public string facebook_id = "";
    public string country = "";
    public double score;
    public string display_name = "";
}
