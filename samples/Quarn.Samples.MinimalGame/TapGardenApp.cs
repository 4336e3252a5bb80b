using System.CommandLine;
using Microsoft.Extensions.Configuration;
using QuarnCli;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Desktop.Audio;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnPlatform.Desktop.Debug;
using QuarnPlatform.Desktop.Engagement;

namespace TapGarden;

/// <summary>
/// The head of the minimal game: reads the command line and the settings, starts the embedded development
/// backend unless <c>--backend</c> names one, opens the window and runs the scene root until it quits.
/// </summary>
public static class TapGardenApp
{
    private const string Name = "Quarn.Samples.MinimalGame";

    /// <summary>The game's name: its data folder under the user's data home and its window's title.</summary>
    public const string AppName = "TapGarden";

    /// <summary>Reads the command line and runs the game; the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var commandLine = new ProgramCommandLine(Name, "Tap Garden: a minimal game on the Quarn framework and its desktop stand-ins.", (450, 800),
            "settings as --Section:Key=value, for example --DevServer:ConsentArea=false");
        var dataOption = commandLine.Add(new Option<string?>("--data-dir")
        {
            Description = "the game's data folder [default: ~/.local/share/TapGarden]",
            HelpName = "DIR",
            CustomParser = OptionValues.Folder,
        });
        var backendOption = commandLine.Add(new Option<string?>("--backend")
        {
            Description = "use this backend (http or https address) and start no embedded one",
            HelpName = "URL",
        });
        var parsed = commandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (parsed == null)
            return exitCode;
        Log.Output = Console.Out;
        string data = parsed.Get(dataOption) ?? AppPaths.DefaultPersistentData(AppName);
        if (!DataFolder.Prepare(data, "--data-dir", out var folderError))
        {
            Console.Error.WriteLine($"{Name}: {folderError}");
            return ExitCodes.Usage;
        }
        IConfiguration settings;
        try
        {
            settings = AppConfig.CreateSettingsBuilder().AddCommandLine([.. parsed.Configuration]).Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine($"{Name}: the settings cannot be read: {e.Message}");
            return ExitCodes.Usage;
        }
        using var signals = new ShutdownSignals(Name);
        DevServerInstance? backend = null;
        try
        {
            string address = parsed.Get(backendOption) ?? "";
            if (address.Length == 0)
            {
                backend = StartBackend(settings, data);
                if (backend == null)
                    return ExitCodes.Failed;
                address = backend.BaseAddress.GetLeftPart(UriPartial.Authority);
                Log.Info($"Development backend at {address}");
            }
            AppConfig.Configure(AppConfig.CreateSettingsBuilder()
                .AddInMemoryCollection([new(AppConfig.SettingsSection + ":vendrelEndpoint", address)])
                .AddCommandLine([.. parsed.Configuration])
                .Build());
            return RunWindow(parsed.Run, data, signals);
        }
        finally
        {
            if (backend != null)
                Stop(backend);
        }
    }

    private static int RunWindow(RunOptions run, string data, ShutdownSignals signals)
    {
        DisplayCheck.Announce(Name, Console.Out);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                AppName = AppName,
                Title = "Tap Garden",
                OpenAudio = MonoGameAudioBackend.CreateOrSilent,
                DataDirectory = data,
                Width = run.ScreenWidth,
                Height = run.ScreenHeight,
                Dpi = run.Dpi ?? Screen.DefaultDpi,
                ClearColor = TapScreen.Background,
            });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return ExitCodes.Failed;
        }
        using (host)
        {
            // the framework's consent panels and web view are made from the shipped templates
            TapGardenComponents.Register();
            ComposeServices(host.World, AppPaths.PersistentData);
            var control = RunControl.Create(run);
            new SceneObject("Main").AddComponent<GardenRoot>();
            host.Run(signals.Token);
            return signals.ExitCode ?? control.ExitCode;
        }
    }

    /// <summary>
    /// The game's platform services, composed once and handed to <paramref name="world"/> before the scene is
    /// built: the analytics, remote configuration and social stand-ins keeping their files in
    /// <paramref name="dataFolder"/> and sending to the backend's collector, and the system clipboard.
    /// </summary>
    public static PlatformServices ComposeServices(World world, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        var engagement = DesktopEngagement.Compose(new DesktopEngagementOptions { DataFolder = dataFolder });
        return new PlatformServices { Engagement = engagement.Sdks, Clipboard = new DesktopClipboard() }.HandTo(world);
    }

    private static DevServerInstance? StartBackend(IConfiguration settings, string data)
    {
        try
        {
            var options = DevServerOptions.FromConfiguration(settings);
            options.Port = 0;
            options.DataDir ??= Path.Combine(data, "DevServer");
            // the backend starts on the pool, where no context waits on this thread, so the wait ends with the start
#pragma warning disable RS0030
            return DevServerHost.StartAsync(options).GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{Name}: the embedded development backend could not start: {e.GetBaseException().Message}");
            return null;
        }
    }

    private static void Stop(DevServerInstance backend)
    {
#pragma warning disable RS0030
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
