namespace QuarnWire.Promo;

/// <summary>A promo code as the admin endpoint sets it; times are "yyyy-MM-dd HH:mm:ss" UTC or empty for open.</summary>
public sealed class PromoCodeSetting
{
    public string code = "";
    // Rewards in the inbox form, "25,GEM"; several are separated by ";".
    public string reward = "";
    public string valid_from = "";
    public string valid_to = "";
    // Claims allowed over all players; 0 is no limit.
    public int max_claims;
}
