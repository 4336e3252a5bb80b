/*
 * Checks how a start picks its downloads by comparing the server's header with the device's files
 * and saved checksums. Each test sets up the server through ContentScope, boots, and reads
 * Started, the device files and the saved list. Restart keeps the data folder and the server but
 * clears the counters and Started, so later assertions cover only the latest start.
 */
namespace QuarnTests.Content.LoadingPanelDownload;

/// <summary>Which bundles a start downloads, and what it records for them.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ChangedBundleTests : IDisposable
{
    private readonly ContentScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void FirstStart_CopiesShippedFiles_ThenDownloadsOnlyTheChangedAndMissingBundles()
    {
        // Ship and ServeBundle derive their bytes from name plus label. "current" with "c1" on
        // both sides is therefore identical, while "stale" differs between "s1" and "s2".
        scope.Ship("current", "c1");
        scope.Ship("stale", "s1");
        var current = scope.ServeBundle("current", "c1");
        var stale = scope.ServeBundle("stale", "s2");
        var fresh = scope.ServeBundle("fresh", "f1");

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        // Two bundles with one manifest each make four files. They are sorted, so the order in
        // which downloads start does not matter here.
        Assert.Equal(["fresh", "fresh.manifest", "stale", "stale.manifest"], scope.Started.Order());
        Assert.Equal(current, scope.DeviceFile("current"));
        Assert.Equal(stale, scope.DeviceFile("stale"));
        Assert.Equal(fresh, scope.DeviceFile("fresh"));
        // Shipped entries keep their places, "stale" with its new checksum, and "fresh" is added
        // at the end.
        Assert.Equal(["current:c1", "stale:s2", "fresh:f1"], scope.SavedLabels);
    }

    [Fact]
    public void SecondStart_DownloadsNothing()
    {
        scope.ServeBundle("one", "1");
        scope.ServeBundle("two", "2");
        Assert.True(scope.Boot());
        // Two bundles and their two manifests; this proves the first start did download, so the
        // empty list after the restart means something.
        Assert.Equal(4, scope.Started.Count);

        scope.Restart();
        Assert.True(scope.Boot());

        Assert.Equal(1, scope.Finished);
        Assert.Empty(scope.Started);
    }

    [Fact]
    public void BundleChangedOnTheServer_IsDownloadedAtTheNextStart()
    {
        scope.ServeBundle("one", "1");
        scope.ServeBundle("two", "2");
        Assert.True(scope.Boot());

        // Serving the same name again replaces its header entry, and the new label gives new bytes
        // and so a new checksum.
        var changed = scope.ServeBundle("two", "2b");
        scope.Restart();
        Assert.True(scope.Boot());

        // Not sorted, so this also fixes the order: the bundle starts before its manifest.
        Assert.Equal(["two", "two.manifest"], scope.Started);
        Assert.Equal(changed, scope.DeviceFile("two"));
        Assert.Equal("2b", scope.SavedCrc("two"));
    }

    public enum Damage { FileDeleted, EntryRemoved, CrcDiffersInCase }

    [Theory]
    [InlineData(Damage.FileDeleted)]
    [InlineData(Damage.EntryRemoved)]
    [InlineData(Damage.CrcDiffersInCase)]
    public void BundleNotCurrentOnTheDevice_IsDownloadedAgain(Damage damage)
    {
        var bytes = scope.ServeBundle("abc", "crc-x");
        scope.ServeBundle("other", "o");
        Assert.True(scope.Boot());
        var saver = new QuarnFramework.Core.SaveDataManager();
        var list = scope.SavedList!;
        switch (damage)
        {
            case Damage.FileDeleted:
                // The saved checksum still matches the header, so only a check that the file
                // exists can trigger this download.
                File.Delete(Path.Combine(scope.BundleFolder, "abc"));
                break;
            case Damage.EntryRemoved:
                list.files.RemoveAll(f => f.fileName == "abc");
                break;
            case Damage.CrcDiffersInCase:
                // The saved text is a CRC-32 in decimal digits and "crc-x" is only its label in
                // the scope, so this puts a text there that does not equal the header's.
                list.GetCRCData("abc")!.crc = "CRC-X";
                break;
        }
        // The edited list must be stored before Restart, because the next start reads it from the
        // save data.
        saver.SetData(Game.Parameter.BUNDLE_CRC_KEY, list);

        scope.Restart();
        Assert.True(scope.Boot());

        Assert.Equal(["abc", "abc.manifest"], scope.Started);
        Assert.Equal(bytes, scope.DeviceFile("abc"));
        Assert.Equal("crc-x", scope.SavedCrc("abc"));
    }

    [Fact]
    public void Manifests_GetNoChecksumEntry()
    {
        scope.ServeBundle("abc", "1");

        Assert.True(scope.Boot());

        Assert.NotNull(scope.DeviceFile("abc.manifest"));
        // The manifest was downloaded too, but only the bundle's name is recorded.
        Assert.Equal(["abc"], scope.SavedList!.files.Select(f => f.fileName));
    }
}
