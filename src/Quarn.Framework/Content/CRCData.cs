namespace QuarnFramework.Content;

/// <summary>One entry of the bundle checksum list: a bundle file on the device and the checksum text of its version.</summary>
public class CRCData
{
    /// <summary>The bundle's file name, without folder.</summary>
    public string fileName = "";

    /// <summary>The checksum text of the version on disk, as the content server names it.</summary>
    public string crc = "";
}
