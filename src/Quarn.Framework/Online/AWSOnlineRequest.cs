namespace QuarnFramework.Online;

/// <summary>One tracked object-store request, from its start until the update that hands its result over.</summary>
public class AWSOnlineRequest
{
    public string key = "";
    public bool done;
    public bool success;
    public string data = "";
    public AWSRequestType type;
    public OnAWSRequestFinished? onAWSRequestFinished;
}
