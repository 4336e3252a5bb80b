/*
 * Checks how the thread count for software rendering is chosen, first as a plain function of
 * setting and cores, then as the environment variable found once a real window is open.
 */
using QuarnEngine.Desktop.Native;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>The software rasteriser draws on a few threads unless the user chose how many.</summary>
public sealed class SoftwareRasteriserTests
{
    /// <summary>
    /// A blank value counts as unset and gives the smaller of cores and 4, so 15 gives "4" and 2
    /// gives "2"; null leaves the user's value alone.
    /// </summary>
    [Theory]
    [InlineData(null, 16, "4")]
    [InlineData("", 15, "4")]
    [InlineData(" ", 8, "4")]
    [InlineData(null, 2, "2")]
    [InlineData(null, 1, "1")]
    [InlineData("16", 16, null)]
    [InlineData("1", 16, null)]
    public void ThreadsFor_LimitsTheCountAndKeepsTheUsersChoice(string? current, int cores, string? expected) =>
        Assert.Equal(expected, SoftwareRasteriser.ThreadsFor(current, cores));

    [Fact]
    public void AStartedHost_HasTheCountSetBeforeMesaReadsIt()
    {
        using var window = new TestWindow(width: 64, height: 48);

        var threads = NativeEnvironment.Get(SoftwareRasteriser.ThreadsVariable);
        Assert.True(int.TryParse(threads, out int count) && count >= 1, $"{SoftwareRasteriser.ThreadsVariable} is '{threads}'");
    }
}
