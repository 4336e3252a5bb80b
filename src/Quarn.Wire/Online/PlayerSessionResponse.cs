namespace QuarnFramework.Online;

/// <summary>A session to send with every request, and how many seconds it holds.</summary>
public class PlayerSessionResponse
{
    public string session = "";
    public long expires_in;
    public string device_id = "";
    public string social_id = "";
}
