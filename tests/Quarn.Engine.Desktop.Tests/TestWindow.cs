using QuarnEngine.Desktop;

namespace QuarnEngine.Desktop.Tests;

/// <summary>A window host over a fresh data folder, or a skipped test when this machine can make no window or GL context.</summary>
internal sealed class TestWindow : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "quarn-desktop-test-" + Guid.NewGuid().ToString("N"));

    public TestWindow(int width = 240, int height = 320, bool? offscreen = null, Color? clear = null, bool windowInput = false, Func<QuarnEngine.Audio.IAudioBackend>? openAudio = null, string? fontDirectory = null, Task? startedBeside = null, Color? launchColor = null)
    {
        Host = GameDriver.OpenWindow(new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Offscreen = offscreen,
            WindowInput = windowInput,
            DataDirectory = data,
            ClearColor = clear ?? Color.Black,
            OpenAudio = openAudio,
            FontDirectory = fontDirectory,
            StartedBeside = startedBeside,
            LaunchColor = launchColor,
        });
        Driver = GameDriver.Over(Host, 1f / 60f);
    }

    public DesktopHost Host { get; }

    /// <summary>The kit's driver of the window, in frames of 1/60 s.</summary>
    public GameDriver Driver { get; }

    /// <summary>Runs a frame and reads back what it drew.</summary>
    public Texture Frame(float dt = 1f / 60f) => Driver.DrawFrame(dt);

    public void Dispose()
    {
        Host?.Dispose();
        try
        {
            // A data folder that does not exist is accepted; other deletion errors still surface.
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
