namespace QuarnFramework.Online;

/// <summary>Sets a player's referral install count back to zero.</summary>
public class ResetReferralCountRequest
{
    public string user_id = "";
}
