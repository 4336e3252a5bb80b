namespace QuarnFramework.Native;

/// <summary>
/// The engine's bridge to the device's platform classes. The host supplies it: on a phone it reaches the real
/// classes, on the desktop a stand-in answers.
/// </summary>
public interface IDeviceClassBridge
{
    /// <summary>The class of that full name, or null when the device has none.</summary>
    IDeviceClass? FindClass(string className);
}
