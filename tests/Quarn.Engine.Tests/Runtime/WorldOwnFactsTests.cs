using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.Rendering;

namespace QuarnEngine.Tests.Runtime;

/// <summary>
/// What a host tells its world (resources folder, device model, app version, default font) is what that world reads,
/// whatever other worlds of the process were told; a world told nothing reads the process's values.
/// </summary>
public sealed class WorldOwnFactsTests : IDisposable
{
    private readonly TempFolder folderA = new();
    private readonly TempFolder folderB = new();

    public WorldOwnFactsTests()
    {
        foreach (var (folder, text) in new[] { (folderA, "from a"), (folderB, "from b") })
        {
            Directory.CreateDirectory(folder.File("Resources", "Copy"));
            File.WriteAllText(folder.File("Resources", "Copy", "words.json"), text);
        }
    }

    public void Dispose()
    {
        folderA.Dispose();
        folderB.Dispose();
    }

    private sealed record Seen(string Words, string Root, string Model, string Version, string Id);

    private static HeadlessHost HostOn(TempFolder folder, string model, string version) => new(new HeadlessHostOptions
    {
        DataDirectory = folder.File("data"),
        ResourcesFolder = folder.File("Resources"),
        DeviceModel = model,
        AppVersion = version,
    });

    private static Seen Read() => new(Resources.Load<TextAsset>("Copy/words")?.Text ?? "(none)", Resources.Root, Device.Model, Device.AppVersion, Device.UniqueId);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TwoWorlds_EachReadTheirOwnResourcesAndDevice(bool atTheSameTime)
    {
        var token = TestContext.Current.CancellationToken;
        Seen a, b;
        if (atTheSameTime)
        {
            // both worlds are up, on threads of their own, before either reads
            using var bothUp = new Barrier(2);
            Seen Run(TempFolder folder, string model, string version)
            {
                using var host = HostOn(folder, model, version);
                Assert.True(bothUp.SignalAndWait(TimeSpan.FromSeconds(30), token), "the other world did not start");
                return Read();
            }
            var first = Task.Factory.StartNew(() => Run(folderA, "Phone A", "1.0.1"), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            var second = Task.Factory.StartNew(() => Run(folderB, "Phone B", "2.0.2"), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            a = await first;
            b = await second;
        }
        else
        {
            // one after the other on one thread: what the first loaded is not what the second gets
            using (HostOn(folderA, "Phone A", "1.0.1"))
                a = Read();
            using (HostOn(folderB, "Phone B", "2.0.2"))
                b = Read();
        }

        Assert.Equal(("from a", folderA.File("Resources"), "Phone A", "1.0.1"), (a.Words, a.Root, a.Model, a.Version));
        Assert.Equal(("from b", folderB.File("Resources"), "Phone B", "2.0.2"), (b.Words, b.Root, b.Model, b.Version));
        // each data folder is an installation of its own, with an id of its own
        Assert.NotEqual(a.Id, b.Id);
        using (HostOn(folderA, "Phone A", "1.0.1"))
            Assert.Equal(a.Id, Device.UniqueId);
    }

    [Fact]
    public async Task AWorldToldNothing_ReadsTheProcesssValues()
    {
        var token = TestContext.Current.CancellationToken;
        var process = await Task.Factory.StartNew(() => (Resources.Root, Device.Model, Device.AppVersion), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        using var told = HostOn(folderA, "Phone A", "1.0.1");
        using (new HeadlessHost(new HeadlessHostOptions { DataDirectory = folderB.File("data") }))
            Assert.Equal(process, (Resources.Root, Device.Model, Device.AppVersion));
        // the told world has the thread again once the inner one ended
        Assert.Equal((folderA.File("Resources"), "Phone A"), (Resources.Root, Device.Model));
    }

    [Fact]
    public async Task AHostsOwnFontFolder_IsItsWorldsDefault_NotTheProcesss()
    {
        var token = TestContext.Current.CancellationToken;
        string fonts = Path.Combine(AppContext.BaseDirectory, "fonts");
        FontAsset? own;
        using (var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = folderA.File("data"), FontDirectory = fonts }))
        {
            own = host.World.DefaultFont;
            Assert.NotNull(own);
            Assert.Same(own, Fonts.Default);
            Assert.Equal(Fonts.DefaultFamilyName, own.Name);
            // its bold face was registered with it
            Assert.NotSame(own, Fonts.Resolve(own, TextStyle.Bold, out var fake));
            Assert.Equal(TextStyle.None, fake);
        }
        // the process's default, on this thread and on one that never had a world, is not the host's face
        Assert.NotSame(own, Fonts.Default);
        var elsewhere = await Task.Factory.StartNew(() => Fonts.Default, token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Assert.NotSame(own, elsewhere);
    }
}
