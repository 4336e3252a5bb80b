using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>The plugin's foothold in the scene: its per-frame work, the back button, and the app's pause and resume.</summary>
internal sealed class DesktopDeviceAgent : Behaviour
{
    public DesktopDevicePlugin? Plugin { get; set; }

    protected override void Update()
    {
        if (Plugin == null)
            return;
        if (Input.BackButtonPressed)
            Plugin.PressBack();
        Plugin.Tick();
    }

    protected override void OnPause(bool paused) => Plugin?.OnAppPause(paused);
}
