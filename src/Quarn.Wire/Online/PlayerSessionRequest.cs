namespace QuarnFramework.Online;

/// <summary>Asks the backend for a session: the device's id and the secret it keeps in its store.</summary>
public class PlayerSessionRequest
{
    public string device_id = "";
    public string secret = "";
}
