using QuarnFramework.Native;

namespace Game;

/// <summary>A device with no classes: every lookup finds nothing, so the device bridge answers its defaults.</summary>
internal sealed class NoDeviceClasses : IDeviceClassBridge
{
    public IDeviceClass? FindClass(string className) => null;
}
