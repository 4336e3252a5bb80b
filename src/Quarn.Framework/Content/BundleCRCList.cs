namespace QuarnFramework.Content;

/// <summary>
/// The checksum list: for each bundle file on the device, the checksum text of the version that is there. The
/// same form is shipped in the package ("toCopy") and saved on the device under "assetbundlecrc".
/// </summary>
public class BundleCRCList
{
    /// <summary>The entries, in the order of insertion.</summary>
    public List<CRCData> files = [];

    /// <summary>The first entry named exactly <paramref name="fileName"/> (case counts), or null.</summary>
    public CRCData? GetCRCData(string fileName)
    {
        foreach (var entry in files)
        {
            if (string.Equals(entry.fileName, fileName, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }
}
