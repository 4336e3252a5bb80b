namespace QuarnFramework.Engagement;

/// <summary>Every local notification id handed to the device, saved under "LocalNotifKey".</summary>
public class NotificationSchedule
{
    public List<int> scheduledID = [];
}
