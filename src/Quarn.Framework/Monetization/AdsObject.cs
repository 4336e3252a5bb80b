namespace QuarnFramework.Monetization;

/// <summary>One ad slot: its ad unit and whether an ad of it is loaded.</summary>
public class AdsObject
{
    /// <summary>The ad unit id, fixed at creation.</summary>
    public readonly string id;

    /// <summary>An ad is loaded and can be shown.</summary>
    public bool available;

    /// <summary>A rewarded-video load has been asked for.</summary>
    public bool requesting;

    public AdsObject(string id) => this.id = id ?? "";
}
