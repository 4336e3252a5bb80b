using QuarnEngine;
using QuarnEngine.Networking;
using QuarnWire.HouseAds;

namespace QuarnPlatform.Desktop.Ads;

/// <summary>One ad being fetched for a unit: first the creatives list, then the chosen creative's picture.</summary>
internal sealed class AdLoad(string adUnitId, string format, WebRequest request)
{
    public string AdUnitId { get; } = adUnitId;
    public string Format { get; } = format;
    public WebRequest Request { get; set; } = request;
    public Creative? Creative { get; set; }
}

/// <summary>An ad ready to show: its creative and decoded picture.</summary>
internal sealed class LoadedAd(Creative creative, Sprite? picture)
{
    public Creative Creative { get; } = creative;
    public Sprite? Picture { get; } = picture;
    // a creative breaks once: the show asked for again after the failure plays
    public bool FailShow { get; set; } = creative.fail_show;
}
