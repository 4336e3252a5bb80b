namespace QuarnFramework.Online;

/// <summary>Asks for the installs made through a player's links; a positive count replaces the server's.</summary>
public class GetReferralCountRequest
{
    public string user_id = "";
    public int count_install;
}
