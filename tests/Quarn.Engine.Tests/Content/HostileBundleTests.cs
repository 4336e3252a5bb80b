
/*
 * Feeds cut, lying and hostile bundle files to ContentBundle.LoadFromMemory and checks that they
 * end in null and one logged reason instead of an exception. The table of cases pairs a recipe for
 * the bytes with a piece of the expected message; xUnit gets the case names, and the theory looks
 * up the rest. RawBundle forges fields one by one, while ContentBundleWriter is used where the
 * bundle itself must be sound and only an asset inside it is odd. Loaded bundles and log output
 * are process-wide, so Dispose clears up after each test.
 */
using QuarnEngine.Content;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// LoadedBundles and Log.Output are static.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class HostileBundleTests : IDisposable
{
    /// <summary>
    /// Shared by the cut cases and the random damage test, so it must not be written to. Array
    /// slices and Clone give each user an array of its own.
    /// </summary>
    private static readonly byte[] valid = ContentBundleTests.SampleBundle();

    /// <summary>
    /// A recipe should break one thing and keep the rest right, so that no other check can answer
    /// first. For example, "stored length past the end" sets both lengths to 1000, because 1000
    /// stored against 4 declared would be a mismatch too. The reason is matched as part of the log
    /// line, so rewording a reader message means changing it here.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Make, string Reason)> cases = new()
    {
        ["empty file"] = (() => [], "shorter than the 20-byte header"),
        ["cut in the header"] = (() => valid[..10], "shorter than the 20-byte header"),
        ["cut in the index"] = (() => valid[..30], "runs past the end of the file"),
        ["cut in the data"] = (() => valid[..^3], "lies outside the file"),
        ["another signature"] = (() => [.. "PK\u0003\u0004"u8, .. valid[4..]], "bundle signature"),
        ["format version 2"] = (() => new RawBundle { Version = 2 }.ToArray(), "format version 2 is not 1"),
        ["a million entries"] = (() => new RawBundle { Count = 1_000_000 }.ToArray(), "at most 65536 are read"),
        ["more entries than the index holds"] = (() => new RawBundle { Count = 2 }.Add(new RawEntry()).ToArray(), "ends in the middle of an entry"),
        ["damaged index"] = (() => new RawBundle { SpoilIndexCrc = true }.Add(new RawEntry()).ToArray(), "index is damaged"),
        ["entry name with .."] = (() => Named("../../etc/passwd"), "not a plain name"),
        ["entry name just .."] = (() => Named(".."), "not a plain name"),
        ["absolute entry name"] = (() => Named("/etc/passwd"), "not a plain name"),
        ["entry name with a backslash"] = (() => Named("..\\..\\boot.ini"), "not a plain name"),
        ["entry name with a drive"] = (() => Named("C:evil"), "not a plain name"),
        ["entry name with a NUL"] = (() => Named("ok\0.exe"), "not a plain name"),
        ["entry name of bad UTF-8"] = (() => new RawBundle().Add(new RawEntry { RawName = [0xC3, 0x28] }).ToArray(), "not a plain name"),
        ["empty entry name"] = (() => Named(""), "name of 0 bytes"),
        ["bundle name with .."] = (() => new RawBundle { Name = "../db" }.ToArray(), "bundle has a name that is not a plain name"),
        ["huge declared size"] = (() => new RawBundle().Add(new RawEntry { Flags = 1, Length = 200_000_000, StoredBytes = ContentBundleTests.Deflate([1]) }).ToArray(), "declares 200000000 bytes"),
        ["declared far beyond its stored bytes"] = (() => new RawBundle().Add(new RawEntry { Flags = 1, Length = 20_000_000, StoredBytes = ContentBundleTests.Deflate(new byte[100]) }).ToArray(), "more than its"),
        ["huge sizes in all"] = (() => ManyHuge(), "more than 67108864 bytes in all"),
        ["offset into the header"] = (() => new RawBundle().Add(new RawEntry { Offset = 0 }).ToArray(), "lies outside the file"),
        ["offset past the end"] = (() => new RawBundle().Add(new RawEntry { Offset = 1UL << 40 }).ToArray(), "lies outside the file"),
        ["stored length past the end"] = (() => new RawBundle().Add(new RawEntry { StoredLength = 1000, Length = 1000 }).ToArray(), "lies outside the file"),
        ["stored and declared differ"] = (() => new RawBundle().Add(new RawEntry { Length = 3 }).ToArray(), "is stored with 4 bytes but declares 3"),
        ["deflate bomb"] = (() => Bomb(), "inflates to more than the declared 1000 bytes"),
        ["deflate that stops short"] = (() => new RawBundle().Add(new RawEntry { Flags = 1, Data = new byte[100], StoredBytes = ContentBundleTests.Deflate(new byte[10]) }).ToArray(), "inflates to 10 bytes, not the declared 100"),
        ["not deflate at all"] = (() => new RawBundle().Add(new RawEntry { Flags = 1, Data = new byte[100], StoredBytes = [0xFF, 0xFF, 0xFF, 0xFF] }).ToArray(), "does not inflate"),
        ["damaged entry"] = (() => new RawBundle().Add(new RawEntry { Crc = 1234 }).ToArray(), "damaged (checksum mismatch)"),
        ["two entries of one name"] = (() => new RawBundle().Add(new RawEntry()).Add(new RawEntry()).ToArray(), "holds two Text entries named 'entry'"),
        ["unknown kind"] = (() => new RawBundle().Add(new RawEntry { Kind = 99 }).ToArray(), "unknown kind 99"),
        ["four entries over one stored stream"] = (() => Shared(4), "share stored bytes"),
        ["two plain entries over one range"] = (() => new RawBundle().Add(new RawEntry { Name = "a" }).Add(new RawEntry { Name = "b", ShareWith = 0 }).ToArray(), "entries 'a' and 'b' share stored bytes"),
        ["unknown flags"] = (() => new RawBundle().Add(new RawEntry { Flags = 2 }).ToArray(), "unknown flags 0x02"),
    };

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Only names are handed to xUnit: a string can be serialised and shown per case, a delegate
    /// cannot.
    /// </summary>
    public static TheoryData<string> Cases => [.. cases.Keys];

    public void Dispose()
    {
        // Loops over a snapshot, because unloading may change LoadedBundles during the loop.
        foreach (var b in ContentBundle.LoadedBundles.ToArray())
            b.Unload(false);
        log.Dispose();
        host.Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenOrHostileFile_GivesNoBundle_AndSaysWhy(string name)
    {
        var (make, reason) = cases[name];

        var bundle = ContentBundle.LoadFromMemory(make(), name);

        Assert.Null(bundle);
        Assert.Empty(ContentBundle.LoadedBundles);
        // Single fails on a second error line as well as on none, so a refusal must be reported
        // exactly once.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"no bundle from '{name}': ", line.Text);
        Assert.Contains(reason, line.Text);
    }

    [Fact]
    public void RandomDamage_NeverThrows_AndNothingDamagedGetsThrough()
    {
        // The undamaged contents are the reference that any damaged file which still loads is
        // compared with.
        var original = ContentBundleReader.TryRead(valid, out _)!.Entries;
        // The fixed seed repeats the same 3000 damages on each run, so a failure can be
        // reproduced.
        var random = new Random(20260101);
        Log.Output = null;
        int loaded = 0;
        for (int i = 0; i < 3000; i++)
        {
            var bytes = (byte[])valid.Clone();
            // 0 cuts the file, 1 and 2 flip bits, so about a third are cuts. A cut keeps between 0
            // and Length - 1 bytes and thus loses at least one.
            int damage = random.Next(3);
            if (damage == 0)
                bytes = bytes[..random.Next(bytes.Length)];
            else
            {
                // Makes one to four single-bit flips. Two of them may hit the same bit and cancel
                // out, which leaves a file that rightly loads.
                for (int flips = random.Next(1, 5); flips > 0; flips--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            }
            var bundle = ContentBundle.LoadFromMemory(bytes, "fuzz");
            if (bundle == null)
                continue;
            loaded++;
            // only bytes outside every checksum (the reserved header field) may change and still load
            var entries = ContentBundleReader.TryRead(bytes, out _)!.Entries;
            Assert.Equal(original.Keys.Order(), entries.Keys.Order());
            foreach (var (key, data) in original)
                Assert.Equal(data, entries[key]);
            // The results are dropped because null is acceptable here; the point is that asking
            // for an asset as the wrong type, or building its template, does not throw.
            foreach (var (_, assetName) in bundle.Assets)
            {
                _ = bundle.LoadAllSprites(assetName);
                _ = bundle.LoadAsset<Template>(assetName)?.Instantiate();
                _ = bundle.LoadAsset<QuarnEngine.Audio.AudioClip>(assetName);
            }
            bundle.Unload(true);
        }
        // 3000 / 20 is 150, so fewer than 5% may load. Without this bound a reader that ignored
        // damage in unchecked bytes could pass unnoticed.
        Assert.True(loaded < 3000 / 20, $"{loaded} of 3000 damaged files loaded");
    }

    [Theory]
    [InlineData("template", """{"format":"1","root":{}}""")]
    [InlineData("template", """{"root":{"name":"\ud800"}}""")]
    [InlineData("template", """{"root":{"components":[{"type":"\udc00"}]}}""")]
    [InlineData("atlas", """{"texture":"\ud800"}""")]
    [InlineData("atlas", """{"texture":"Sheet","sprites":[{"name":"\ud800","rect":[0,0,2,2]}]}""")]
    [InlineData("atlas", """{"texture":"Sheet","sprites":[{"name":"\ud800","rect":[0,0,99,99]}]}""")]
    public void AssetThatDoesNotRead_LoadsAsNothing_WithOneLineNamingIt(string kind, string json)
    {
        TestComponents.Register();
        var writer = new ContentBundleWriter("odd");
        // The texture is really there, so the atlas cases naming "Sheet" cannot fail for want of
        // it.
        writer.Add(ContentKind.Texture, "Sheet", TestPng.Solid(4, 4, 1, 2, 3));
        writer.Add(kind == "template" ? ContentKind.Template : ContentKind.SpriteAtlas, "Odd", System.Text.Encoding.UTF8.GetBytes(json));
        var bundle = ContentBundle.LoadFromMemory(writer.ToArray(), "odd")!;

        Assert.Null(kind == "template" ? bundle.LoadAsset<Template>("Odd") : bundle.LoadAsset<SpriteAtlas>("Odd"));
        // This lookup comes before the log check on purpose: asking for a missing name must not
        // add a second warning.
        Assert.Null(bundle.LoadAsset<Sprite>("Missing"));
        var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("'Odd'", line.Text);
    }

    [Fact]
    public void SpriteOutsideItsTexture_IsLeftOut_TheRestOfTheAtlasLoads()
    {
        var writer = new ContentBundleWriter("atlas");
        writer.Add(ContentKind.Texture, "Sheet", TestPng.Solid(4, 4, 1, 2, 3));
        // "Big" is 5 wide on a 4-wide sheet. "Far" starts at 3e38, which still fits a float but is
        // far too large for an int. "Ok" covers exactly 4x4, so a rect that touches the edge
        // counts as inside.
        writer.Add(ContentKind.SpriteAtlas, "Icons", System.Text.Encoding.UTF8.GetBytes("""{"texture":"Sheet","sprites":[{"name":"Big","rect":[0,0,5,4]},{"name":"Far","rect":[3e38,0,1,1]},{"name":"Ok","rect":[0,0,4,4]}]}"""));
        var bundle = ContentBundle.LoadFromMemory(writer.ToArray(), "atlas")!;

        var atlas = bundle.LoadAsset<SpriteAtlas>("Icons")!;

        Assert.Equal(["Ok"], atlas.SpriteNames);
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("lies outside the 4x4 texture")));
    }

    [Fact]
    public void DeflatedEntry_CostsItsSizeOnce()
    {
        const int size = 8 * 1024 * 1024;
        var file = new RawBundle().Add(new RawEntry { Flags = 1, Data = new byte[size], StoredBytes = ContentBundleTests.Deflate(new byte[size]) }).ToArray();
        // A first read outside the measurement takes the one-time costs, such as JIT compilation
        // and static set-up.
        ContentBundleReader.TryRead(file, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var parsed = ContentBundleReader.TryRead(file, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(parsed);
        Assert.Equal("", error);
        // The result alone needs 8,388,608 bytes, and a quarter more, 10,485,760, is the ceiling.
        // A second full-size buffer would bring the total to about 16.8 million and fail.
        Assert.InRange(allocated, size, size + size / 4);
    }

    /// <summary>
    /// RawBundle computes correct checksums and lengths, so the name is the only thing left to
    /// refuse.
    /// </summary>
    private static byte[] Named(string name) => new RawBundle().Add(new RawEntry { Name = name }).ToArray();

    private static byte[] ManyHuge()
    {
        var raw = new RawBundle();
        // Five times 30,000,000 is 150,000,000, and the third entry already passes the limit of
        // 67,108,864. Each claims 1000 times its 30,000 stored bytes, a ratio deflate can reach,
        // so only the sum gives the file away.
        for (int i = 0; i < 5; i++)
            raw.Add(new RawEntry { Name = "e" + i, Flags = 1, Length = 30_000_000, StoredBytes = new byte[30_000] });
        return raw.ToArray();
    }

    private static byte[] Shared(int count)
    {
        var data = new byte[1_000_000];
        var stored = ContentBundleTests.Deflate(data);
        var raw = new RawBundle();
        // Entry 0 stores the stream and the later ones reuse its offset. Four times 1,000,000
        // bytes stays far below the limit on the total, so the sharing itself has to be noticed.
        for (int i = 0; i < count; i++)
            raw.Add(new RawEntry { Name = "e" + i, Flags = 1, Data = data, StoredBytes = stored, ShareWith = i == 0 ? null : 0 });
        return raw.ToArray();
    }

    private static byte[] Bomb()
    {
        // Ten million zeros deflate to a small stream, while the entry declares 1000 bytes. The
        // excess shows only during inflation, which has to stop there.
        var zeros = new byte[10_000_000];
        return new RawBundle().Add(new RawEntry { Flags = 1, Data = new byte[1000], StoredBytes = ContentBundleTests.Deflate(zeros) }).ToArray();
    }

}
