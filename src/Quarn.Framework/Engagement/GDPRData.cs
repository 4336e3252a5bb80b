namespace QuarnFramework.Engagement;

/// <summary>
/// The player's data-protection consent, kept as JSON under "GDPRKey". A record made with the constructor
/// stands for a decision already taken; <see cref="FirstStart"/> is the record of a device that never saved one.
/// </summary>
public class GDPRData
{
    public bool firstTimePlaying;
    public bool affectedArea;
    public bool analyticsEnabled = true;
    public bool supportEnabled = true;
    public bool advertisingEnabled = true;
    public bool facebookEnabled = true;

    /// <summary>The record used when nothing readable is stored: no decision yet, every consent given.</summary>
    public static GDPRData FirstStart() => new() { firstTimePlaying = true };
}
