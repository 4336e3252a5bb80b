namespace QuarnFramework.Online;

/// <summary>Answer to a promo-code claim; error is a ClaimPromoCodeResponseCode.</summary>
public class ClaimPromoCodeResponse
{
    public int affected_row;
    public int error;
    public string message = "";
}
