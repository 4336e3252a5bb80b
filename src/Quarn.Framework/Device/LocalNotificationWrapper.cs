namespace QuarnFramework.Native;

/// <summary>A batch of local notifications as parallel lists, handed to the device plugin field by field.</summary>
public class LocalNotificationWrapper
{
    public List<int> ids = [];
    public List<int> types = [];
    public List<string> titles = [];
    public List<string> messages = [];

    /// <summary>Seconds from now.</summary>
    public List<double> delays = [];

    public string androidChannelId = "";
    public string androidChannelName = "";
}
