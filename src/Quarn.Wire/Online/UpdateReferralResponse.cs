/*
 * Reports the outcome of recording a referral beside its ids; url_type is text here, as in
 * UpdateReferralRequest.
 */
namespace QuarnFramework.Online;

/// <summary>Answer to recording a referral.</summary>
public class UpdateReferralResponse
{
    public string user_id = "";
    public string referrer = "";
    public string device_id = "";
    public string url_type = "";
    public int affected_row;
    public int error;
    public string message = "";
}
