namespace QuarnFramework.Online;

/// <summary>The score and name the server kept.</summary>
public class UpdateLeaderboardResponse
{
    public string facebook_id = "";
    public string country = "";
    public double score;
    public string display_name = "";
    public int affected_row;
    public int error;
    public string message = "";
}
