using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The bridge to the device's classes on the desktop: the device plugin's activity class of any package is
/// answered by <see cref="Plugin"/>; no other class exists.
/// </summary>
public sealed class DesktopDeviceBridge(DesktopDevicePlugin plugin) : IDeviceClassBridge
{
    /// <summary>The plugin handed out as the activity object.</summary>
    public DesktopDevicePlugin Plugin { get; } = plugin ?? throw new ArgumentNullException(nameof(plugin));

    /// <inheritdoc />
    public IDeviceClass? FindClass(string className) =>
        className.EndsWith(DevicePluginMethod.ActivityClassSuffix, StringComparison.Ordinal) && className.Length > DevicePluginMethod.ActivityClassSuffix.Length
            ? new ActivityClass(className, Plugin)
            : null;

    private sealed class ActivityClass(string name, DesktopDevicePlugin plugin) : IDeviceClass
    {
        public string Name => name;

        public IDevicePlugin? GetStaticObject(string fieldName) => fieldName == DevicePluginMethod.ActivityField ? plugin : null;
    }
}
