namespace QuarnFramework.Online;

/// <summary>The referral user id and the four short links of a device and world.</summary>
public class GetReferralLinkResponse
{
    public int shorten_id;
    public string user_id = "";
    public string world = "";
    public string device_id = "";
    public string shorten_url_1 = "";
    public string shorten_url_2 = "";
    public string shorten_url_3 = "";
    public string shorten_url_4 = "";
    public int error;
    public string message = "";
}
