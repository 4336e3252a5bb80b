namespace QuarnFramework.Native;

/// <summary>Where a share goes; sent to the device plugin as a 32-bit integer.</summary>
public enum ShareType
{
    Instagram = 0,
    Facebook = 1,
    Twitter = 2,
    Mail = 3,
    Whatsapp = 4,
    Message = 5,
    LinkOnly = 6,
}
