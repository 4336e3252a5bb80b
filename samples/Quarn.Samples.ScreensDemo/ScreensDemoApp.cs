using System.CommandLine;
using QuarnCli;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Desktop.Audio;

namespace QuarnSamples.ScreensDemo;

/// <summary>
/// The game's screens in a window. Buttons open the general, no-internet and ad-multiplier popups and an
/// information panel, and queue a reward through the trigger queue; Escape is the back button. With
/// <c>--shots DIR</c> it plays a fixed tour instead, saving a screenshot at each stop, and quits.
/// <c>--data-dir DIR</c> keeps the player record (and so the buff) in DIR; otherwise a fresh folder is used and
/// removed at the end, also when the run is ended by Ctrl+C or SIGTERM.
/// </summary>
public static class ScreensDemoApp
{
    private const string Name = "Quarn.Samples.ScreensDemo";

    /// <summary>Reads the command line and runs the demo; the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var commandLine = new ProgramCommandLine(Name, "The screens demo: the game's panels, popups, trigger queue and ad-multiplier buff over the shipped content.",
            ((int)DemoScene.Width, (int)DemoScene.Height));
        var shotsOption = commandLine.Add(new Option<string?>("--shots")
        {
            Description = "play a scripted tour instead, saving a screenshot at each stop into DIR, then quit",
            HelpName = "DIR",
            CustomParser = OptionValues.Folder,
        });
        var dataOption = commandLine.Add(new Option<string?>("--data-dir")
        {
            Description = "keep the player record (and the buff) in DIR; a fresh temporary folder otherwise",
            HelpName = "DIR",
            CustomParser = OptionValues.Folder,
        });
        var parsed = commandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (parsed == null)
            return exitCode;
        string? shots = parsed.Get(shotsOption);
        string? kept = parsed.Get(dataOption);
        var run = parsed.Run;
        Log.Output = Console.Out;

        string data = kept ?? Path.Combine(Path.GetTempPath(), "quarn-screens-demo-" + Guid.NewGuid().ToString("N"));
        if (!DataFolder.Prepare(data, "--data-dir", out var folderError))
        {
            Console.Error.WriteLine($"{Name}: {folderError}");
            return ExitCodes.Usage;
        }
        try
        {
            if (!DemoContent.Prepare(data, out var error))
            {
                Console.Error.WriteLine($"{Name}: {error}");
                return ExitCodes.Failed;
            }
            DisplayCheck.Announce(Name, Console.Out);
            using var signals = new ShutdownSignals(Name);
            DesktopHost host;
            try
            {
                host = new DesktopHost(new DesktopHostOptions
                {
                    Title = "Quarn screens",
                    Width = run.ScreenWidth,
                    Height = run.ScreenHeight,
                    Dpi = run.Dpi ?? Screen.DefaultDpi,
                    DataDirectory = data,
                    WindowInput = shots == null,
                    ClearColor = new Color(0.09f, 0.14f, 0.23f),
                });
            }
            catch (DesktopUnavailableException e)
            {
                Console.Error.WriteLine($"{Name}: {e.Message}");
                return ExitCodes.Failed;
            }
            using (host)
            {
                MonoGameAudioBackend.Install();
                var scene = DemoScene.Build();
                var control = RunControl.Create(run);
                if (shots == null)
                    host.Run(signals.Token);
                else
                    new DemoTour(host, scene, shots).Play(signals.Token);
                scene.Main.Save();
                return signals.ExitCode ?? control.ExitCode;
            }
        }
        finally
        {
            if (kept == null)
                Forget(data);
        }
    }

    private static void Forget(string folder)
    {
        QuarnEngine.Storage.AppStore.Close();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Name}: could not remove '{folder}': {e.Message}");
        }
    }
}
