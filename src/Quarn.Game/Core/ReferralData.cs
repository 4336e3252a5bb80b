namespace Game;

/// <summary>The player's referral identity.</summary>
public class ReferralData
{
    /// <summary>The backend's id of this player for referrals.</summary>
    public string userId = "";

    /// <summary>The referral or attribution data received for this install.</summary>
    public string referralIds = "";

    /// <summary>The player's referral links; set together with <see cref="userId"/>.</summary>
    public string[] links = [];
}
