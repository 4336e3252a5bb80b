using QuarnEngine;

namespace QuarnPlatform.Desktop.Ads;

/// <summary>Gives the desktop ad network the frame: its loads are looked at and its showing ad moves on once a frame.</summary>
internal sealed class AdNetworkTicker : Behaviour
{
    public Action<float>? Tick { get; set; }

    protected override void Update() => Tick?.Invoke(Time.DeltaTime);
}
