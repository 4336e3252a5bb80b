namespace Game;

/// <summary>The game's local notifications; scheduling and cancelling come with the notification service.</summary>
public class NotificationHandler
{

    public void Init(Main inMain) => ArgumentNullException.ThrowIfNull(inMain);

    public void Update(float dtSec)
    {
    }

    /// <summary>Called when the app is suspended while the game is ready.</summary>
    public void ScheduleLocalNotification()
    {
    }

    /// <summary>Called when the app comes back to the foreground.</summary>
    public void CancelAllLocalNotification()
    {
    }
}
