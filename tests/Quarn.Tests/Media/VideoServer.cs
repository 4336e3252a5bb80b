/*
 * Starts the development backend in the constructor, on a port the system picks and over its own
 * temporary data folder, and stops it in Dispose before deleting that folder.
 */
using QuarnDevServer;

namespace QuarnTests.Media;

/// <summary>The development backend, serving its test videos under /media/.</summary>
public sealed class VideoServer : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quarn-video-" + Guid.NewGuid().ToString("N"));

    public VideoServer()
    {
        // Constructors cannot await, so this blocks; Task.Run keeps the continuations off the
        // test's synchronization context.
        Server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = root, SeedData = false }))
            .GetAwaiter().GetResult();
    }

    public DevServerInstance Server { get; }

    public string Url(string file) => Server.BaseAddress.GetLeftPart(UriPartial.Authority) + "/media/" + file;

    /// <summary>A test video as a file beside the tests.</summary>
    public static string File(string name) => Path.Combine(AppContext.BaseDirectory, "media", name);

    public void Dispose()
    {
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        // A folder still in use must not fail the tests.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
