namespace QuarnFramework.Online;

/// <summary>One daily event: its target value, images, name and time.</summary>
public class DailyEventItem
{
    public int eventId;
    public int world;
    public int targetId;
    public double val;
    public string bannerImage = "";
    public string thumbnailImage = "";
    public string resultImage = "";
    public string typedName = "";
    public long timestamp;
}
