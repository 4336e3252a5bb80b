/*
 * Damages one thing at a time, on the content server or in the data folder, boots the loading
 * panel and checks how it ended, what lies on the device and which checksums are saved. A test
 * publishes bundles through the ContentScope first, then swaps the body or header or adds a delay,
 * and calls Boot. Restart separates two boots where an earlier download matters. Log lines are
 * gathered by a listener for the tests that look for a message. The scheme tests at the end need
 * no scope: they set the base address and ask LoadingPanel directly.
 */
using System.Text;
using Game;
using QuarnFramework.Content;

namespace QuarnTests.Content.LoadingPanelDownload;

/// <summary>
/// A server that sends something other than what its header promises, and a data folder that is not as the game
/// left it: the wrong bytes are never recorded as current, and the loading screen always ends one way or the other.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's scope
    /// or log.
    /// </summary>
    private readonly ContentScope scope = new();
    private readonly List<string> log = [];

    public HostileContentTests() => QuarnEngine.Log.MessageReceived += Listen;

    public void Dispose()
    {
        // The event is static: a listener left behind would keep this instance alive and go on
        // collecting the messages of later tests.
        QuarnEngine.Log.MessageReceived -= Listen;
        scope.Dispose();
    }

    public enum WrongBody { Garbage, Truncated, FlippedBit, TooLong }

    [Theory]
    [InlineData(WrongBody.Garbage)]
    [InlineData(WrongBody.Truncated)]
    [InlineData(WrongBody.FlippedBit)]
    [InlineData(WrongBody.TooLong)]
    public void BodyNotMatchingTheHeader_IsAFailedDownload_TheOldFileStays(WrongBody wrong)
    {
        // Version 1 is downloaded first, so there is a good file and a saved checksum that the bad
        // download could spoil.
        var old = scope.ServeBundle("a", "1");
        Assert.True(scope.Boot());
        var listed = scope.ServeBundle("a", "2");
        // Garbage is padded to the listed length and FlippedBit keeps it, so a length check alone
        // cannot catch these two. Truncated is 10 bytes short, and TooLong carries 300,000 extra
        // zero bytes.
        var sent = wrong switch
        {
            WrongBody.Garbage => Encoding.UTF8.GetBytes("<html>503</html>".PadRight(listed.Length, ' ')),
            WrongBody.Truncated => listed[..^10],
            WrongBody.FlippedBit => Flip(listed),
            _ => [.. listed, .. new byte[300_000]],
        };
        // Replaces the body after ServeBundle has listed version 2, so the header still promises
        // the checksum of the right bytes.
        scope.ServeFile("a", sent);

        scope.Restart();
        Assert.True(scope.Boot());

        // A file that fails still lets the loading finish. The failed count is for a header that
        // could not be read, as in UnreadableHeader_IsAFailedFetch.
        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.Equal(old, scope.DeviceFile("a"));
        Assert.Equal("1", scope.SavedCrc("a"));
        Assert.False(File.Exists(Path.Combine(scope.BundleFolder, "a.part")));
        Assert.Contains(log, l => l.StartsWith("MgrDownload: Download of ", StringComparison.Ordinal));
    }

    [Fact]
    public void ServerThatGoesSilent_EndsTheTransferAsFailed_AndTheLoadingFinishes()
    {
        var a = scope.ServeBundle("a", "1");
        scope.ServeBundle("b", "1");
        // The 20 s delay is far beyond the 0.5 s idle limit set next, so the limit ends the
        // transfer and not the server's answer.
        scope.Fault("b", delayMs: 20_000);
        NetUtility.idleTimeoutSeconds = 0.5;

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.Equal(a, scope.DeviceFile("a"));
        Assert.Null(scope.DeviceFile("b"));
        Assert.Null(scope.SavedCrc("b"));
        Assert.Contains(log, l => l.Contains("nothing arrived for 0.5 s", StringComparison.Ordinal));
    }

    [Fact]
    public void HeaderWithAByteOrderMark_IsRead()
    {
        var bytes = scope.ServeBundle("a", "1");
        // HeaderText is read after ServeBundle so that it already lists the bundle; the preamble
        // puts the three bytes EF BB BF before it.
        scope.ServeHeader([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(scope.HeaderText)]);

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.Equal(bytes, scope.DeviceFile("a"));
    }

    [Theory]
    [InlineData("""{"\ud800u":""}""")]
    [InlineData("""{"assets":[{"assetName":"\ud800"}]}""")]
    [InlineData("""{"assets":[{"assetName":"a","assetSize":1.7e9}]}""")]
    public void UnreadableHeader_IsAFailedFetch(string header)
    {
        scope.ServeHeader(Encoding.UTF8.GetBytes(header));

        // Boot returns true here as well: it tells that the loading ended, not that it succeeded.
        Assert.True(scope.Boot());

        Assert.Equal((0, 1), (scope.Finished, scope.Failed));
    }

    [Fact]
    public void EmptyManifestName_DownloadsTheBundleAlone_AndTwinEntriesCountOnce()
    {
        var bytes = scope.ServeBundle("a", "1");
        var twin = scope.ServeBundle("b", "1");
        // An empty manifest name means there is no second file to fetch, so "a.manifest" must be
        // missing from the started transfers below.
        var listed = scope.HeaderText.Replace("\"a.manifest\"", "\"\"", StringComparison.Ordinal);
        var header = Twice(listed, "b");
        scope.ServeHeader(Encoding.UTF8.GetBytes(header));

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.Equal(["a", "b", "b.manifest"], scope.Started.Order());
        Assert.Equal(bytes, scope.DeviceFile("a"));
        Assert.Equal(twin, scope.DeviceFile("b"));
        Assert.Equal(["a:1", "b:1"], scope.SavedLabels.Order());
    }

    [Fact]
    public void FileWhereTheBundleFolderBelongs_IsMovedAside_AndTheDownloadHeals()
    {
        var bytes = scope.ServeBundle("a", "1");
        // Writing this file works only while no folder exists at that path, so it has to come
        // before the first boot.
        File.WriteAllText(scope.BundleFolder, "not a folder");

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.Equal(bytes, scope.DeviceFile("a"));
        Assert.Equal("not a folder", File.ReadAllText(scope.BundleFolder + ".aside"));
    }

    [Fact]
    public void BundleThatDoesNotLoad_LosesItsChecksum_SoTheNextStartFetchesItAgain()
    {
        var bytes = scope.ServeBundle("db", "1");
        Assert.True(scope.Boot());
        // Zeros of the same length leave the file present with its listed size, so only loading it
        // shows the damage.
        File.WriteAllBytes(Path.Combine(scope.BundleFolder, "db"), new byte[bytes.Length]);

        // The failed load itself drops the checksum; the next boot then finds none saved and
        // downloads the bundle again.
        new AssetManager(new AssetBundleManager()).LoadBundle("db");

        Assert.Null(scope.SavedCrc("db"));
        scope.Restart();
        Assert.True(scope.Boot());
        Assert.Equal(["db", "db.manifest"], scope.Started);
        Assert.Equal(bytes, scope.DeviceFile("db"));
    }

    /// <summary>
    /// Finds the entry by its literal start, so the header must be compact JSON with assetName
    /// first. The entry ends at the first closing brace, so it may hold no nested object. For "b",
    /// {b} becomes {b},{b}. A name that is not listed makes the second search throw.
    /// </summary>
    private static string Twice(string header, string name)
    {
        // the header's entry for name, listed twice
        int start = header.IndexOf($"{{\"assetName\":\"{name}\"", StringComparison.Ordinal);
        int end = header.IndexOf('}', start) + 1;
        return header.Insert(end, "," + header[start..end]);
    }

    /// <summary>
    /// Works on a copy, because the caller still needs the listed bytes unchanged. The XOR turns
    /// over one bit of the middle byte, for example 0x41 to 0x51; an empty array would throw.
    /// </summary>
    private static byte[] Flip(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[copy.Length / 2] ^= 0x10;
        return copy;
    }

    private void Listen(QuarnEngine.LogMessage m)
    {
        // List is not thread-safe, so messages raised on different threads must be added one at a
        // time.
        lock (log)
            log.Add(m.Text);
    }
}

/// <summary>A header fetched over https cannot send the downloads to plain http.</summary>
[Collection(typeof(ClassWideState))]
public sealed class HeaderSchemeTests
{
    /// <summary>
    /// Only the step from https to http gives 0 accepted assets. The upper-case HTTPS case shows
    /// that letter case in the scheme does not matter, and an http base may point to either scheme.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/", "http://cdn.example/android/", 0)]
    [InlineData("https://cdn.example/", "HTTPS://cdn.example/android/", 1)]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/android/", 1)]
    [InlineData("http://127.0.0.1:5000/", "https://cdn.example/android/", 1)]
    public void FilesOfAnHttpsHeader_StayOnHttps(string contentBase, string filesUrl, int accepted)
    {
        QuarnTests.Support.Settings.Use(("contentBaseURL", contentBase));
        var header = new HeaderData { url = filesUrl, assets = [new OnlineAsset { assetName = "db", manifestName = "db.manifest", assetCRC = "1" }] };

        Assert.Equal(accepted, LoadingPanel.AcceptedAssets(header).Count);
    }
}
