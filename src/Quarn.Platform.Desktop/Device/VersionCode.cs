using System.Globalization;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The app's version as a ten-digit version code grouped 1-2-2-2-3 ("1.2.3" is 1020300000), the form the device
/// bridge turns back into a dotted version.
/// </summary>
internal static class VersionCode
{
    private static readonly int[] limits = [9, 99, 99, 99, 999];
    private static readonly long[] scales = [1_000_000_000, 10_000_000, 100_000, 1_000, 1];

    /// <summary>The code, or 0 when the version has a field too large for its group or does not fit in 32 bits.</summary>
    public static int Encode(string version)
    {
        var parts = version.Split('.');
        if (parts.Length > limits.Length)
            return 0;
        long code = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var digits = new string(parts[i].TakeWhile(char.IsAsciiDigit).ToArray());
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var field) || field > limits[i])
                return 0;
            code += field * scales[i];
        }
        return code is >= 1_000_000_000 and <= int.MaxValue ? (int)code : 0;
    }
}
