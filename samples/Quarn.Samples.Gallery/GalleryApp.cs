using QuarnCli;

namespace QuarnSamples.Gallery;

/// <summary>Runs the gallery in a window until it is closed, or as the shared options say.</summary>
public static class GalleryApp
{
    private const string Name = "Quarn.Samples.Gallery";

    /// <summary>Reads the command line, opens the window, builds the gallery and runs it; the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var commandLine = new ProgramCommandLine(Name, "The widget gallery: every widget and easing of the engine's UI on one scrollable screen.", (450, 800));
        var parsed = commandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (parsed == null)
            return exitCode;
        var run = parsed.Run;
        Log.Output = Console.Out;
        DisplayCheck.Announce(Name, Console.Out);

        using var signals = new ShutdownSignals(Name);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Quarn widget gallery",
                ClearColor = Theme.Background,
                Width = run.ScreenWidth,
                Height = run.ScreenHeight,
                Dpi = run.Dpi ?? Screen.DefaultDpi,
            });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return ExitCodes.Failed;
        }
        using (host)
        {
            GalleryScene.Build();
            var control = RunControl.Create(run);
            host.Run(signals.Token);
            return signals.ExitCode ?? control.ExitCode;
        }
    }
}
