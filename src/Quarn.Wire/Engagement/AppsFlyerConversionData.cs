namespace QuarnFramework.Engagement;

/// <summary>The attribution SDK's conversion data, as its JSON names it. Only <see cref="campaign"/> is used.</summary>
public class AppsFlyerConversionData
{
    public string media_source = "";
    public string click_time = "";
    public string ts = "";
    public string clickid = "";
    public string af_click_lookback = "";
    public string af_r = "";
    public string orig_cost = "";
    public string install_time = "";
    public string af_status = "";
    public string cost_cents_USD = "";
    public string campaign = "";
    public string idfa = "";
}
