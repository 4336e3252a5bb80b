namespace QuarnFramework.Online;

/// <summary>Claims a promo code for a player.</summary>
public class ClaimPromoCodeRequest
{
    public string user_id = "";
    public string promocode = "";
    public string os = "";
}
