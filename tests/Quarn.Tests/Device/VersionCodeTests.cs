/*
 * Checks how a packed integer becomes a dotted version: 2101112123 splits from the right into 2,
 * 10, 11, 12 and 123, while values under ten digits and negative ones come back as plain numbers.
 */
using QuarnFramework.Native;

namespace QuarnTests.Device;

public sealed class VersionCodeTests
{
    [Theory]
    [InlineData(1020304005, "1.2.3.4.5")]
    [InlineData(2101112123, "2.10.11.12.123")]
    [InlineData(1000000000, "1.0.0.0.0")]
    [InlineData(1090909999, "1.9.9.9.999")]
    [InlineData(1000000010, "1.0.0.0.10")]
    [InlineData(1999999100, "1.99.99.99.100")]
    [InlineData(123456789, "123456789")]
    [InlineData(0, "0")]
    [InlineData(-1000000000, "-1000000000")]
    public void FormatVersionCode_DropsLeadingZerosOfEachGroup(int code, string version) =>
        Assert.Equal(version, NativeAndroid.FormatVersionCode(code));
}
