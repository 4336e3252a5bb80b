/*
 * Runs one download per named case against the scripted server, each with a FileDownloadCheck that
 * the body meets or breaks. The theory receives only the case name and looks up path, check and
 * expected reason in the table. An old file is at the target beforehand, so the end state shows
 * whether it was replaced or kept.
 */
using QuarnEngine.Content;
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>A body that breaks its check (too long, too short, damaged, silent) never replaces the target.</summary>
public sealed class FileDownloadCheckTests(ScriptedServer server) : IClassFixture<ScriptedServer>, IDisposable
{
    private const string OldContent = "the previous version";

    /// <summary>
    /// A null reason means the download must succeed; otherwise it is text the error message must
    /// contain. When Length and MaxLength are both given the smaller one limits the body: 1L
    /// &lt;&lt; 40 with 1000 still stops at 1000 bytes. The wrong checksum is the right one with
    /// its lowest bit flipped.
    /// </summary>
    private static readonly Dictionary<string, (string Path, FileDownloadCheck Check, string? Reason)> cases = new()
    {
        ["no bound"] = ("/unsized", new(), null),
        ["right length and checksum"] = ("/unsized", new() { Length = ScriptedServer.UnsizedBody.Length, Crc32 = Crc32.Compute(ScriptedServer.UnsizedBody) }, null),
        ["unsized body past the bound"] = ("/unsized", new() { MaxLength = 1000 }, "more than the 1000 bytes expected"),
        ["unsized body past the exact length"] = ("/unsized", new() { Length = 1000 }, "more than the 1000 bytes expected"),
        ["claimed huge but bounded"] = ("/unsized", new() { Length = 1L << 40, MaxLength = 1000 }, "more than the 1000 bytes expected"),
        ["announced past the exact length"] = ("/large", new() { Length = ScriptedServer.LargeBody.Length - 1 }, "announced 8388608 bytes"),
        ["shorter than the exact length"] = ("/unsized", new() { Length = ScriptedServer.UnsizedBody.Length + 1 }, $"sent {ScriptedServer.UnsizedBody.Length} bytes, not the"),
        ["wrong checksum"] = ("/unsized", new() { Crc32 = Crc32.Compute(ScriptedServer.UnsizedBody) ^ 1 }, "arrived damaged"),
        ["stalls after half the body"] = ("/gated/{id}", new() { IdleTimeout = TimeSpan.FromMilliseconds(300) }, "nothing arrived for 0.3 s"),
        ["never answers"] = ("/hang/{id}", new() { IdleTimeout = TimeSpan.FromMilliseconds(300) }, "nothing arrived for 0.3 s"),
    };

    private readonly TempFolder folder = new();

    /// <summary>
    /// Only the names are passed as theory data, so each case shows up under a readable name.
    /// </summary>
    public static TheoryData<string> Cases => [.. cases.Keys];

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void BodyBreakingItsCheck_FailsAndKeepsTheOldFile(string name)
    {
        var (path, check, reason) = cases[name];
        var target = folder.File("bundle.bin");
        File.WriteAllText(target, OldContent);
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);

        // The id is new for each run because the server is shared by the tests of this class.
        // Paths without {id} pass through Replace unchanged.
        client.DownloadFileAsync(new Uri(server.Url(path.Replace("{id}", Guid.NewGuid().ToString("N")))), target, check);

        Assert.True(loop.RunUntil(() => events.Completed.IsSet), $"{name}: the download did not complete");
        // Holds for success and failure alike: the partial file is gone by the time completion is
        // raised.
        Assert.False(File.Exists(target + ".part"));
        // The succeeding cases use /unsized, so they compare with that body. A new succeeding case
        // on another path would need its own expected body.
        if (reason == null)
        {
            Assert.True(events.Completion.Succeeded, events.Completion.Error?.Message);
            Assert.Equal(ScriptedServer.UnsizedBody, File.ReadAllBytes(target));
            return;
        }
        var error = Assert.IsType<FileDownloadException>(events.Completion.Error);
        Assert.Contains(reason, error.Message);
        Assert.False(events.Completion.Cancelled);
        Assert.Equal(OldContent, File.ReadAllText(target));
    }
}
