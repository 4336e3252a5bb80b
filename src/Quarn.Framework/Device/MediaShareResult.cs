namespace QuarnFramework.Native;

/// <summary>A share result of the device plugin when its payload is longer than one character.</summary>
public class MediaShareResult
{
    public bool status;
    public string mediaShare = "";
}
