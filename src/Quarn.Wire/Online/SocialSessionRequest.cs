namespace QuarnFramework.Online;

/// <summary>Asks the backend to widen the device's session to a social login, by the network's access token.</summary>
public class SocialSessionRequest
{
    public string access_token = "";
}
