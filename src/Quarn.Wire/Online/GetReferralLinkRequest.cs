namespace QuarnFramework.Online;

/// <summary>Asks for the referral user id and links of a device and world.</summary>
public class GetReferralLinkRequest
{
    public string device_id = "";
    public string world = "";
}
