/*
 * Runs AssetUtil.CopyInitialFile against a temporary package folder and checks both of its
 * results, the files in the bundle folder and the checksum list in the save data. A test first
 * fills the package with ShipFile and ShipList, then calls Copy, which drives the routine on a
 * headless host and returns the saved list. DeviceFiles shows what reached the target folder.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace QuarnTests.Content.InitialFiles;

/// <summary>The first-run copy of the shipped bundles and the checksum list it saves.</summary>
public sealed class InitialCopyTests : IDisposable
{
    /// <summary>
    /// Has no behaviour of its own; it exists because a routine is started on a component.
    /// </summary>
    private sealed class Runner : Behaviour;

    private readonly string package = Directory.CreateTempSubdirectory("quarn-package-").FullName;
    private readonly HeadlessHost host;
    private readonly string target;

    public InitialCopyTests()
    {
        host = new HeadlessHost(new HeadlessHostOptions { StreamingAssets = package });
        Directory.CreateDirectory(Path.Combine(package, "Bundle"));
        // An empty name yields the folder itself. The tests append file names directly to it, so
        // the path has to end in a separator.
        target = AssetUtil.GetBundlePath("");
        AssetUtil.CreateDirectory(target);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(package, recursive: true);
    }

    private void ShipFile(string name, string text) => File.WriteAllText(Path.Combine(package, "Bundle", name), text);

    /// <summary>
    /// Null leaves the list file out of the package, while an empty string creates it with no
    /// content; the tests treat these as separate cases.
    /// </summary>
    private void ShipList(string? text)
    {
        if (text != null)
            File.WriteAllText(Path.Combine(package, Parameter.INITIAL_TO_COPY_FILE), text);
    }

    /// <summary>
    /// Runs the routine to its end, failing if that takes more than 10 seconds, then reads the list
    /// through a new SaveDataManager. Null means that no list was saved, which differs from a saved
    /// list without entries.
    /// </summary>
    private BundleCRCList? Copy()
    {
        var routine = new SceneObject("runner").AddComponent<Runner>()
            .StartRoutine(AssetUtil.CopyInitialFile(AppPaths.StreamingAssets + Parameter.BUNDLE_FOLDER, target));
        Assert.True(host.RunUntil(() => routine.IsDone, 10));
        return new SaveDataManager().GetData<BundleCRCList>(Parameter.BUNDLE_CRC_KEY);
    }

    /// <summary>
    /// Sorted because Directory.GetFiles promises no order.
    /// </summary>
    private string[] DeviceFiles() => Directory.GetFiles(target).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void ShippedFiles_AreCopied_AndTheListIsSavedInItsOrder()
    {
        ShipFile("ui", "ui bytes");
        ShipFile("db", "db bytes");
        ShipList("""{"files":[{"fileName":"ui","crc":"11"},{"fileName":"db","crc":"22"}]}""");

        var saved = Copy();

        Assert.Equal("ui bytes", File.ReadAllText(target + "ui"));
        Assert.Equal("db bytes", File.ReadAllText(target + "db"));
        // "ui" precedes "db" in the shipped list, so a list sorted by name would fail here.
        Assert.Equal(["ui:11", "db:22"], saved!.files.Select(f => f.fileName + ":" + f.crc));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    public void NoUsableShippedList_CopiesAndSavesNothing(string? list)
    {
        ShipFile("db", "db bytes");
        ShipList(list);

        Assert.Null(Copy());
        Assert.Empty(DeviceFiles());
    }

    [Fact]
    public void EmptyShippedList_SavesAnEmptyList()
    {
        ShipList("""{"files":[]}""");

        var saved = Copy();

        // A valid list without entries is still saved, unlike a missing or unreadable one, for
        // which Copy returns null.
        Assert.NotNull(saved);
        Assert.Empty(saved.files);
        Assert.Empty(DeviceFiles());
    }

    [Fact]
    public void SameNameTwice_IsCopiedTwice_AndTheFirstEntryAnswers()
    {
        ShipFile("db", "db bytes");
        ShipList("""{"files":[{"fileName":"db","crc":"first"},{"fileName":"db","crc":"second"}]}""");

        var saved = Copy();

        Assert.Equal(["db"], DeviceFiles());
        // Both entries survive in the list although the folder holds one file. GetCRCData stops at
        // the first, so "second" is never returned.
        Assert.Equal(2, saved!.files.Count);
        Assert.Equal("first", saved.GetCRCData("db")!.crc);
    }

    [Theory]
    [InlineData("missing")]        // named in the list, not in the package
    [InlineData("../outside")]     // not a plain file name
    [InlineData("sub/inner")]
    public void EntryThatCannotBeCopied_IsLeftOutOfFolderAndList_SoTheDownloadFetchesIt(string name)
    {
        ShipFile("db", "db bytes");
        // The bad entry comes before "db", so the test also shows that one failure does not end
        // the copying.
        ShipList($$"""{"files":[{"fileName":"{{name}}","crc":"1"},{"fileName":"db","crc":"2"}]}""");

        var saved = Copy();

        Assert.Equal(["db"], DeviceFiles());
        Assert.Equal(["db"], saved!.files.Select(f => f.fileName));
        // Joined to the bundle folder, "../outside" would point one level up, into the persistent
        // data folder.
        Assert.False(File.Exists(Path.Combine(AppPaths.PersistentData, "outside")));
    }
}
