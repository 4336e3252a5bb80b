namespace QuarnFramework.Native;

/// <summary>A class of the device's platform, found through <see cref="IDeviceClassBridge"/>.</summary>
public interface IDeviceClass
{
    /// <summary>The class's full name.</summary>
    string Name { get; }

    /// <summary>The object held in the class's static field <paramref name="fieldName"/>, or null when it is empty or missing.</summary>
    IDevicePlugin? GetStaticObject(string fieldName);
}
