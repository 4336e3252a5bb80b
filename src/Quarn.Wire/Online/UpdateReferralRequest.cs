namespace QuarnFramework.Online;

/// <summary>Records that a player installed through a referral link.</summary>
public class UpdateReferralRequest
{
    public string user_id = "";
    public string shorten_id = "";
    public string url_type = "";
}
