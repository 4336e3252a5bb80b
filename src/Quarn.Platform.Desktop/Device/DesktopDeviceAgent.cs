using Quarn.Engine;

namespace Quarn.Platform.Desktop.Device;

/// <summary>The plugin's foothold in the scene: its per-frame work and the app's pause and resume.</summary>
internal sealed class DesktopDeviceAgent : Behaviour
{
    public DesktopDevicePlugin? Plugin { get; set; }

    protected override void Update() => Plugin?.Tick();

    protected override void OnPause(bool paused) => Plugin?.OnAppPause(paused);
}
