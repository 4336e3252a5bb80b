namespace QuarnFramework.Content;

/// <summary>One bundle of the content header, with its manifest.</summary>
public class OnlineAsset
{
    /// <summary>The bundle's file name, also its name in the checksum list.</summary>
    public string assetName = "";

    /// <summary>The file name of the bundle's manifest.</summary>
    public string manifestName = "";

    /// <summary>The bundle's checksum text.</summary>
    public string assetCRC = "";

    /// <summary>The bundle's size in bytes.</summary>
    public long assetSize;

    /// <summary>The manifest's size in bytes.</summary>
    public long manifestSize;
}
