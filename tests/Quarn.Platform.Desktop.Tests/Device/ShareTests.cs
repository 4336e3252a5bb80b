/*
 * Follows a share from the wrapper to its outcome: text on the clipboard, files in the "shares"
 * folder of the device folder, or a refusal. Success arrives on Main as OnShareSuccess with "1"
 * and refusal as OnShareFailed with "0". Tests wait for that message before they look at the
 * clipboard or the disk, because the work may still be going on when the call returns.
 */
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class ShareTests
{
    [Fact]
    public void Text_GoesToTheClipboard()
    {
        var clipboard = new RecordingClipboard();
        using var f = new DeviceFixture(clipboard: clipboard);

        // An empty image path makes this a text-only share. Title and message are joined by a line
        // break, and no shares folder may appear while the clipboard works.
        f.Wrapper.ShareTo(ShareType.Facebook, "Title", "Share via Facebook", "");

        Assert.Equal(["1"], f.WaitFor("OnShareSuccess"));
        Assert.Equal(["Title\nShare via Facebook"], clipboard.Texts);
        Assert.False(Directory.Exists(Path.Combine(f.DeviceFolder, "shares")));
    }

    [Fact]
    public void WithoutAClipboard_TheTextIsWrittenToAFileInTheSharesFolder()
    {
        // Fails makes SetTextAsync throw, which must lead to the file and still count as a
        // successful share.
        using var f = new DeviceFixture(clipboard: new RecordingClipboard { Fails = true });

        f.Wrapper.ShareLink("Test Title", "https://example.org/game");

        Assert.Equal(["1"], f.WaitFor("OnShareSuccess"));
        var file = Assert.Single(Directory.GetFiles(Path.Combine(f.DeviceFolder, "shares")));
        Assert.Equal("Test Title\nhttps://example.org/game", File.ReadAllText(file));
        Assert.Contains("LinkOnly", Path.GetFileName(file));
    }

    [Fact]
    public void ImageOfTheDataFolder_IsCopiedWithItsText()
    {
        using var f = new DeviceFixture();
        var shot = Path.Combine(f.DataFolder, "screenshot.png");
        File.WriteAllBytes(shot, [137, 80, 78, 71, 13, 10, 26, 10, 1, 2, 3]);

        f.Wrapper.ShareTo(ShareType.Instagram, "Title", "Share via Instagram", shot);
        // The same image is shared again to show that the second share does not overwrite the
        // first: two shares with an image and a text each make four files.
        f.Wrapper.ShareTo(ShareType.Instagram, "Title", "again", shot);

        Assert.Equal(["1", "1"], f.WaitFor("OnShareSuccess", 2));
        var files = Directory.GetFiles(Path.Combine(f.DeviceFolder, "shares")).Order().ToList();
        Assert.Equal(4, files.Count);
        Assert.All(files.Where(p => p.EndsWith(".png", StringComparison.Ordinal)), p => Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(p)));
        // File names say nothing certain about the order of the texts, so the texts are sorted.
        // Ordinal order puts capitals first, so "Share via Instagram" comes before "again".
        Assert.Equal(["Title\nShare via Instagram", "Title\nagain"], files.Where(p => p.EndsWith(".txt", StringComparison.Ordinal)).Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("climbing")]
    [InlineData("missing")]
    [InlineData("unknown target")]
    [InlineData("link to a file outside")]
    [InlineData("inside a linked folder outside")]
    [InlineData("the store")]
    [InlineData("the store named as an image")]
    [InlineData("not an image")]
    public void RefusedShare_ReportsFailureAndWritesNothing(string kind)
    {
        // The GUID keeps runs from meeting each other's file in the common temp folder.
        var outside = Path.Combine(Path.GetTempPath(), "quarn-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(outside, [137, 80, 78, 71, 13, 10, 26, 10, 1, 2, 3]);
        try
        {
            var clipboard = new RecordingClipboard();
            using var f = new DeviceFixture(clipboard: clipboard);
            // Only the matching arm runs, so links and files are made just for their own case.
            // "climbing" starts with the data folder but leaves it through "..", and the link
            // cases lie inside it by name only. "store.png" has an image's extension without an
            // image's content, so neither the path text nor the extension can decide alone. The
            // last arm serves "unknown target" with an undefined share type and no image.
            var (type, image) = kind switch
            {
                "outside" => (ShareType.Twitter, outside),
                "climbing" => (ShareType.Twitter, Path.Combine(f.DataFolder, "..", Path.GetFileName(outside))),
                "missing" => (ShareType.Twitter, Path.Combine(f.DataFolder, "none.png")),
                "link to a file outside" => (ShareType.Twitter, Link(Path.Combine(f.DataFolder, "shot.png"), outside)),
                "inside a linked folder outside" => (ShareType.Twitter, Path.Combine(Link(Path.Combine(f.DataFolder, "pictures"), Path.GetTempPath()), Path.GetFileName(outside))),
                "the store" => (ShareType.Twitter, Write(Path.Combine(f.DataFolder, "store.db"), "SQLite format 3\0"u8.ToArray())),
                "the store named as an image" => (ShareType.Twitter, Write(Path.Combine(f.DataFolder, "store.png"), "SQLite format 3\0"u8.ToArray())),
                "not an image" => (ShareType.Twitter, Write(Path.Combine(f.DataFolder, "notes.txt"), [1, 2, 3])),
                _ => ((ShareType)42, ""),
            };

            f.Wrapper.ShareTo(type, "T", "M", image);

            // Waiting for the refusal first gives the checks below their meaning, since by then
            // the share has been decided.
            Assert.Equal(["0"], f.WaitFor("OnShareFailed"));
            Assert.Empty(f.Main.Of("OnShareSuccess"));
            Assert.Empty(clipboard.Texts);
            Assert.False(Directory.Exists(Path.Combine(f.DeviceFolder, "shares")));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Picks the kind of link from the target: a directory link if the target is an existing
    /// directory, otherwise a file link. Returns the link's path so that it can be used inside an
    /// expression.
    /// </summary>
    private static string Link(string link, string target)
    {
        if (Directory.Exists(target))
            Directory.CreateSymbolicLink(link, target);
        else
            File.CreateSymbolicLink(link, target);
        return link;
    }

    private static string Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
