namespace QuarnFramework.Native;

/// <summary>Strength of a short vibration; sent to the device plugin as a 32-bit integer.</summary>
public enum HapticType
{
    HapticType_Light = 0,
    HapticType_Medium = 1,
    HapticType_Hard = 2,
}
