namespace Quarn.Engine.Desktop.Gallery;

/// <summary>Runs the gallery in a window until it is closed.</summary>
public static class GalleryApp
{
    /// <summary>Opens the window, builds the gallery and runs it; returns the process exit code.</summary>
    public static int Run(DesktopHostOptions? options = null)
    {
        DesktopHost host;
        try
        {
            host = new DesktopHost(options ?? new DesktopHostOptions { Title = "Quarn widget gallery", ClearColor = Theme.Background });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"gallery: {e.Message}");
            return 2;
        }
        using (host)
        {
            GalleryScene.Build();
            host.Run();
        }
        return 0;
    }
}
