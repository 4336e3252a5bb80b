namespace QuarnFramework.Online;

/// <summary>The installs made through a player's links.</summary>
public class GetReferralCountResponse
{
    public string user_id = "";
    public int count_install;
    public int error;
    public string message = "";
}
