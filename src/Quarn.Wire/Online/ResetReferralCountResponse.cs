namespace QuarnFramework.Online;

/// <summary>Answer to resetting a referral count.</summary>
public class ResetReferralCountResponse
{
    public int affected_row;
    public int error;
    public string message = "";
}
