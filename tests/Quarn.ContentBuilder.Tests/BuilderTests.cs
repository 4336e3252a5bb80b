/*
 * Runs the content builder and checks the files it writes, the checksums it returns and the errors
 * it throws. Options makes the settings for ContentBuild.Run from the checkout's content or from a
 * changed or broken tree in the temporary folder. The tests then read the result back from two
 * places under the output: server/android/live/version with the header, bundles and manifests, and
 * streaming with the shipped list and bundle copies. One test goes through Program.Main instead
 * and looks at exit codes.
 */
using System.Globalization;
using System.Text.Json;
using QuarnEngine.Content;

namespace QuarnContentBuilder.Tests;

public sealed class BuilderTests : IDisposable
{
    /// <summary>
    /// The header test sorts these ordinally and expects exactly this set, so adding or removing a
    /// bundle folder in the checkout's content means changing this list too.
    /// </summary>
    private static readonly string[] startBundles = ["db", "texture", "material", "model", "atlas", "prefab_ui", "prefab_hud", "prefab_popup", "prefab_panel", "prefab"];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so fixed names such as "out" do
    /// not collide between cases.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Without a content folder the checkout's own content is built. The default version is also a
    /// folder name in the output, and several tests spell out 2.3.4 in their expected paths, so the
    /// two must change together.
    /// </summary>
    private BuildOptions Options(string output, string? content = null, string version = "2.3.4") =>
        new(content ?? Repository.Content, output, version, "http://content.test/base/");

    [Fact]
    public void BuildingTwice_GivesTheSameBytesAndTheSameChecksumTexts()
    {
        var first = ContentBuild.Run(Options(temp.File("one")), TextWriter.Null);
        var second = ContentBuild.Run(Options(temp.File("two")), TextWriter.Null);

        Assert.Equal(first.Select(b => b.Crc), second.Select(b => b.Crc));
        // The file system promises no order for GetFiles, so the relative paths are sorted before
        // they are compared.
        var files = Directory.GetFiles(temp.File("one"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(temp.File("one"), f)).Order().ToList();
        // Comparing the whole lists first lets the loop below walk the first folder alone: a file
        // present in just one output has already failed here.
        Assert.Equal(files, Directory.GetFiles(temp.File("two"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(temp.File("two"), f)).Order());
        foreach (var f in files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(temp.File("one"), f)), File.ReadAllBytes(Path.Combine(temp.File("two"), f)));
    }

    [Fact]
    public void Header_NamesEveryBundleWithItsChecksumAndSizes_AndTheShippedListAgrees()
    {
        var options = Options(temp.File("out"));
        ContentBuild.Run(options, TextWriter.Null);
        var server = temp.File("out", "server", "android", "live", "2.3.4");

        using var header = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(server, "onlineAssets.txt")));
        using var shipped = JsonDocument.Parse(File.ReadAllBytes(temp.File("out", "streaming", "toCopy")));
        // EnumerateObject yields properties in document order, so this fixes their order as well
        // as their names.
        Assert.Equal(["assets", "url"], header.RootElement.EnumerateObject().Select(p => p.Name));
        // The address is the base from Options followed by the same android/live/version path as
        // below the server folder, with a closing slash.
        Assert.Equal("http://content.test/base/android/live/2.3.4/", header.RootElement.GetProperty("url").GetString());
        var assets = header.RootElement.GetProperty("assets").EnumerateArray().ToList();
        var files = shipped.RootElement.GetProperty("files").EnumerateArray().ToList();
        // The expected side is sorted and the actual side is not, so the header itself must list
        // its bundles in ordinal order: atlas, db, material and so on.
        Assert.Equal(startBundles.Order(StringComparer.Ordinal), assets.Select(a => a.GetProperty("assetName").GetString()));
        Assert.Equal(assets.Count, files.Count);
        for (int i = 0; i < assets.Count; i++)
        {
            var a = assets[i];
            Assert.Equal(["assetName", "manifestName", "assetCRC", "assetSize", "manifestSize"], a.EnumerateObject().Select(p => p.Name));
            var name = a.GetProperty("assetName").GetString()!;
            var bundle = File.ReadAllBytes(Path.Combine(server, name));
            Assert.Equal(name + ".manifest", a.GetProperty("manifestName").GetString());
            // The checksum is computed again from the bytes on disk. The header holds it as
            // decimal text, while the sizes below are JSON numbers.
            Assert.Equal(Crc32.Compute(bundle).ToString(CultureInfo.InvariantCulture), a.GetProperty("assetCRC").GetString());
            Assert.Equal(bundle.Length, a.GetProperty("assetSize").GetInt64());
            Assert.Equal(new FileInfo(Path.Combine(server, name + ".manifest")).Length, a.GetProperty("manifestSize").GetInt64());
            Assert.Equal(["fileName", "crc"], files[i].EnumerateObject().Select(p => p.Name));
            // Both lists are read at the same index, so the shipped list must keep the header's
            // order and repeat its checksum text unchanged.
            Assert.Equal((name, a.GetProperty("assetCRC").GetString()), (files[i].GetProperty("fileName").GetString(), files[i].GetProperty("crc").GetString()));
            Assert.Equal(bundle, File.ReadAllBytes(temp.File("out", "streaming", "Bundle", name)));
        }
    }

    [Fact]
    public void ChangingOneFile_ChangesOnlyItsBundle_AndOldFilesGo()
    {
        var content = temp.File("content");
        // The test edits and deletes content, so it works on a copy and leaves the checkout as it
        // was.
        CopyTree(Repository.Content, content, "bundles");
        var before = ContentBuild.Run(Options(temp.File("out"), content), TextWriter.Null).ToDictionary(b => b.Name, b => b.Crc);

        File.WriteAllText(Path.Combine(content, "bundles", "db", "Building.json"), """[ { "id": 1, "name": "Kiosk" } ]""");
        Directory.Delete(Path.Combine(content, "bundles", "prefab"), recursive: true);
        // Building into the same output folder again is the point: the files of the deleted prefab
        // bundle are still there from the first run, and the build has to remove them.
        var after = ContentBuild.Run(Options(temp.File("out"), content), TextWriter.Null).ToDictionary(b => b.Name, b => b.Crc);

        Assert.NotEqual(before["db"], after["db"]);
        // Going through the keys of the second build skips prefab, which is known to the first
        // build alone; a bundle that newly appeared would fail at the lookup in before.
        Assert.All(after.Keys.Where(k => k != "db"), k => Assert.Equal(before[k], after[k]));
        Assert.False(File.Exists(temp.File("out", "server", "android", "live", "2.3.4", "prefab")));
        Assert.False(File.Exists(temp.File("out", "server", "android", "live", "2.3.4", "prefab.manifest")));
        Assert.False(File.Exists(temp.File("out", "streaming", "Bundle", "prefab")));
    }

    /// <summary>
    /// Each row gives a file name, its text and a part of the expected message. The ending decides
    /// which check answers: .template.json and .atlas.json get messages of their own kind, other
    /// .json files must at least parse.
    /// </summary>
    [Theory]
    [InlineData("notes.md", "hello", "no asset kind ends in '.md'")]
    [InlineData("Broken.template.json", "{ \"root\": ", "is not valid JSON")]
    [InlineData("Rootless.template.json", "{ \"name\": \"x\" }", "a template is an object with a \"root\" object")]
    [InlineData("Sheet.atlas.json", "{ \"texture\": \"Missing\", \"sprites\": [] }", "names texture 'Missing', which is not an image of the same bundle")]
    [InlineData("Picture.png", "not a png", "is not a readable image")]
    [InlineData("Beep.wav", "RIFF", "is not a readable WAV or Ogg Vorbis sound")]
    [InlineData("Table.json", "[1, 2", "is not valid JSON")]
    public void BrokenContent_StopsTheBuild_NamingTheFile(string file, string text, string reason)
    {
        var content = temp.File("content");
        Directory.CreateDirectory(Path.Combine(content, "bundles", "broken"));
        File.WriteAllText(Path.Combine(content, "bundles", "broken", file), text);

        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(Options(temp.File("out"), content), TextWriter.Null));

        Assert.Contains(file, e.Message);
        Assert.Contains(reason, e.Message);
        // The output folder must not even exist, so broken content has to be found before anything
        // is written.
        Assert.False(Directory.Exists(temp.File("out")));
    }

    [Theory]
    [InlineData("Upper", "lower-case letters")]
    [InlineData("with space", "lower-case letters")]
    public void BundleFolderWithABadName_StopsTheBuild(string folder, string reason)
    {
        var content = temp.File("content");
        Directory.CreateDirectory(Path.Combine(content, "bundles", folder));

        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(Options(temp.File("out"), content), TextWriter.Null));

        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The version becomes a folder of the output path, so separators, parent steps and the empty
    /// text are refused; the content is the checkout's own, leaving the version as the cause.
    /// </summary>
    [Theory]
    [InlineData("../1.0", "must be letters, digits")]
    [InlineData("1.0/../../x", "must be letters, digits")]
    [InlineData("", "must be letters, digits")]
    public void VersionThatIsNotAPlainName_StopsTheBuild(string version, string reason)
    {
        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(Options(temp.File("out"), version: version), TextWriter.Null));

        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Program_BuildsIntoTheGivenFolder_AndExitsWithZero()
    {
        int code = Program.Main(["--content", Repository.Content, "--out", temp.File("cli"), "--version", "9.9"]);

        Assert.Equal(0, code);
        Assert.True(File.Exists(temp.File("cli", "server", "android", "live", "9.9", "onlineAssets.txt")));
        // An unknown option ends with code 2 rather than an exception.
        Assert.Equal(2, Program.Main(["--colour", "blue"]));
    }

    /// <summary>
    /// Copies the files below from/sub and keeps sub in the target path: bundles/db/Building.json
    /// lands in to/bundles/db/Building.json. Folders without files are not created, and a target
    /// that already exists makes File.Copy throw.
    /// </summary>
    private static void CopyTree(string from, string to, string sub)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
