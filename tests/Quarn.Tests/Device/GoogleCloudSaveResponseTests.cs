/*
 * Checks the alert text of a cloud save response by its type: 6 returns the loaded data, 2 and 5
 * fixed messages, and 9 and -1 nothing.
 */
using QuarnFramework.Native;

namespace QuarnTests.Device;

public sealed class GoogleCloudSaveResponseTests
{
    [Theory]
    [InlineData(6, "{\"val\":3}", "{\"val\":3}")]
    [InlineData(2, "ignored", "Upload success")]
    [InlineData(5, "", "Download failed no data")]
    [InlineData(9, "ignored", "")]
    [InlineData(-1, "ignored", "")]
    public void AlertText_IsTheLoadedSaveOnSuccessAndEmptyOutsideTheTable(int type, string data, string text) =>
        Assert.Equal(text, new GoogleCloudSaveResponse { type = type, data = data }.GetAlertText());
}
