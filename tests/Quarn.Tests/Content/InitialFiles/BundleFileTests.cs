/*
 * Checks the building blocks of the content download without a host or server: checksum look-up,
 * file writing and deletion, the file name check, and the JSON form of the two record types. xUnit
 * builds a new instance per test case, so each case gets its own temporary folder, which Dispose
 * removes with its contents.
 */
using Game;
using QuarnEngine.Serialization;
using QuarnFramework.Content;

namespace QuarnTests.Content.InitialFiles;

/// <summary>The checksum list's look-up, the file operations, and the records in the content builder's JSON form.</summary>
[Collection(typeof(ClassWideState))]
public sealed class BundleFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("db", "1")]
    [InlineData("DB", null)]
    [InlineData("db ", null)]
    [InlineData("ui", "3")]
    public void GetCRCData_MatchesTheNameExactly_FirstEntryWins(string name, string? crc)
    {
        // "db" is listed twice, so a look-up has to return "1" and not "2". "DB" and "db " find
        // nothing and give null, as neither case nor spaces are normalised.
        var list = new BundleCRCList { files = [new() { fileName = "db", crc = "1" }, new() { fileName = "db", crc = "2" }, new() { fileName = "ui", crc = "3" }] };

        Assert.Equal(crc, list.GetCRCData(name)?.crc);
    }

    [Fact]
    public void WriteFile_ReplacesTheWholeContent()
    {
        var path = Path.Combine(folder, "f");
        AssetUtil.WriteFile([1, 2, 3, 4, 5], path);
        // The second write is shorter on purpose: overwriting without truncating would leave 9, 2,
        // 3, 4, 5.
        AssetUtil.WriteFile([9], path);

        Assert.Equal([9], File.ReadAllBytes(path));
    }

    [Fact]
    public void WriteFile_IntoAMissingFolder_Fails()
    {
        // ThrowsAny also accepts subclasses such as DirectoryNotFoundException. WriteFile does not
        // create the folder, so callers must do that first.
        Assert.ThrowsAny<IOException>(() => AssetUtil.WriteFile([1], Path.Combine(folder, "absent", "f")));
    }

    [Fact]
    public void DeleteFile_RemovesAFile_AndIgnoresAMissingOne()
    {
        var path = Path.Combine(folder, "f");
        File.WriteAllBytes(path, [1]);

        AssetUtil.DeleteFile(path);
        // The file is already gone here, so this call passes only if a missing file is no error.
        AssetUtil.DeleteFile(path);

        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The check is stricter than path traversal needs: "a..b" is refused although it names a file
    /// in the folder, and backslash and colon are refused whatever the platform.
    /// </summary>
    [Theory]
    [InlineData("db", true)]
    [InlineData("db.manifest", true)]
    [InlineData("prefab_ui", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:x", false)]
    [InlineData(" db", false)]
    [InlineData("d\nb", false)]
    public void IsPlainFileName_AcceptsOnlyNamesThatStayInTheirFolder(string name, bool plain) =>
        Assert.Equal(plain, AssetUtil.IsPlainFileName(name));

    // The texts as the content builder writes them, member for member (docs/content.md).
    [Theory]
    [InlineData(typeof(HeaderData), """{"assets":[{"assetName":"db","manifestName":"db.manifest","assetCRC":"4082538564","assetSize":402,"manifestSize":195}],"url":"http://127.0.0.1/android/live/1.0.0/"}""")]
    [InlineData(typeof(BundleCRCList), """{"files":[{"fileName":"db","crc":"4082538564"}]}""")]
    public void Records_ReadAndWriteTheBuildersForm(Type type, string builderText)
    {
        var record = Activator.CreateInstance(type)!;
        // TryOverwrite fills an existing instance, and its error text becomes the assertion
        // message on failure.
        Assert.True(RecordJson.TryOverwrite(builderText, record, out var error), error);

        // Comparing text makes member order, number format and spacing part of the contract, along
        // with the values.
        Assert.Equal(builderText, RecordJson.ToJson(record, type));
    }
}
