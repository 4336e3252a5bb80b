namespace QuarnFramework.Engagement;

/// <summary>The gift ids already claimed from pushes, saved under "PushNotifKey".</summary>
public class NotificationGift
{
    public List<string> processedID = [];
}
