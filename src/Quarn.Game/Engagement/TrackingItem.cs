namespace Game;

/// <summary>One event kind's name and its payload, reused by every event of the kind (keys stay once written).</summary>
public class TrackingItem
{
    public string eventName;
    public Dictionary<string, string> payload = [];

    public TrackingItem(string inEventName) => eventName = inEventName;
}
