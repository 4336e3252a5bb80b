using Quarn.App.ScreensDemo;
using Quarn.Engine.Desktop.Gallery;

namespace Quarn.App;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--screens-demo"))
            return ScreensDemoApp.Run(args);
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Gallery)
            return GalleryApp.Run();
        return await new AppComposition(options).RunAsync();
    }
}
