namespace QuarnWire.Consent;

/// <summary>What the server holds of one id's consent, for people and tests.</summary>
public sealed class ConsentView
{
    public string id = "";
    public bool analytics_known;
    public bool analytics_enabled;
    public string helpshift_id = "";
    public string analytics_updated = "";
    public bool facebook_known;
    public bool facebook_enabled;
    public string facebook_updated = "";
}
