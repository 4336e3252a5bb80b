/*
 * Lists one bundle with a bad name beside a good one, boots the loading panel and checks that only
 * the good one was started, stored and recorded. The folder listings then show that the bad name
 * left no file behind, inside the data folder or at the outside path.
 */
using QuarnFramework.Content;

namespace QuarnTests.Content.LoadingPanelDownload;

/// <summary>A header whose names are not plain file names: refused, logged, nothing written outside the bundle folder.</summary>
[Collection(typeof(ClassWideState))]
public sealed class HostileHeaderTests : IDisposable
{
    private readonly ContentScope scope = new();
    private readonly string outside = Path.Combine(Path.GetTempPath(), "quarn-hostile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        scope.Dispose();
        // File.Delete does nothing when the file is missing, which is the expected case.
        File.Delete(outside);
    }

    /// <summary>
    /// The last case gives the bundle and its manifest the same name, so both would land in one
    /// file.
    /// </summary>
    [Theory]
    [InlineData("../escape", "escape.manifest")]
    [InlineData("..", "dots.manifest")]
    [InlineData("sub/evil", "evil.manifest")]
    [InlineData("sub\\evil", "evil.manifest")]
    [InlineData("ABSOLUTE", "abs.manifest")]
    [InlineData("", "empty.manifest")]
    [InlineData("bundle", "../../bundle.manifest")]
    [InlineData("bundle", "ABSOLUTE")]
    [InlineData("twice", "twice")]
    public void HostileNames_AreRefused_AndTheRestDownloads(string assetName, string manifestName)
    {
        // Attribute arguments must be constants, so the absolute path, unique to each test case,
        // is put in here.
        assetName = assetName == "ABSOLUTE" ? outside : assetName;
        manifestName = manifestName == "ABSOLUTE" ? outside : manifestName;
        var good = scope.ServeBundle("good", "1");
        scope.ListAsset(new OnlineAsset { assetName = assetName, manifestName = manifestName, assetCRC = "x", assetSize = 10, manifestSize = 10 });
        using var log = new LogCapture();
        Assert.True(scope.Boot());

        Assert.Equal(1, scope.Finished);
        Assert.Equal(["good", "good.manifest"], scope.Started.Order());
        Assert.Equal(good, scope.DeviceFile("good"));
        Assert.Equal(["good"], scope.SavedList!.files.Select(f => f.fileName));
        Assert.False(File.Exists(outside));
        // The store's side files and device-id are left out of the comparison, so their presence
        // does not matter.
        Assert.Equal(["Bundle", "store.db"], Directory.GetFileSystemEntries(scope.DataDir).Select(Path.GetFileName).Where(n => !n!.StartsWith("store.db-", StringComparison.Ordinal) && n != "device-id").Order());
        Assert.Equal(["good", "good.manifest"], Directory.GetFileSystemEntries(scope.BundleFolder).Select(Path.GetFileName).Order());
        Assert.Contains(log.Texts, line => line.StartsWith("MgrDownload: Refused the header's bundle", StringComparison.Ordinal));
    }
}
