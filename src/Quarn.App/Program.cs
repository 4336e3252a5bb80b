using Quarn.App.ScreensDemo;
using Quarn.Engine.Desktop.Gallery;

namespace Quarn.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--screens-demo"))
            return ScreensDemoApp.Run(args);
        if (args.Contains("--gallery"))
            return GalleryApp.Run();
        Console.WriteLine("Quarn: the game boot arrives with the boot work; nothing to run yet.");
        return 0;
    }
}
