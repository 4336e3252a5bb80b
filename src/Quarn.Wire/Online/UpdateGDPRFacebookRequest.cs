namespace QuarnFramework.Online;

/// <summary>The player's social-network consent.</summary>
public class UpdateGDPRFacebookRequest
{
    public bool facebook_enabled;
    public string fb_id = "";
}
