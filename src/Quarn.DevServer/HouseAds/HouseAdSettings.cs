namespace Quarn.DevServer.HouseAds;

/// <summary>The ad network's behaviour in force; starts from the settings, changed through "/admin/ads". Thread-safe.</summary>
internal sealed class HouseAdSettings(HouseAdOptions initial)
{
    private readonly Lock gate = new();
    private HouseAdOptions current = initial.Copy();

    public HouseAdOptions Current
    {
        get
        {
            lock (gate)
                return current.Copy();
        }
        set
        {
            lock (gate)
                current = value.Copy();
        }
    }
}
