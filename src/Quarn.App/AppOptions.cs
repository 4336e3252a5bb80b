using System.CommandLine;
using QuarnCli;

namespace QuarnApp;

/// <summary>
/// The app's own command-line options and the shared ones. Configuration keys (such as
/// <c>--DevServer:ConsentArea=false</c> or <c>--AppConfig:vendrelAPIKey value</c>) pass through as settings.
/// </summary>
public sealed class AppOptions
{
    /// <summary>The program's name in its lines.</summary>
    public const string Name = "Quarn.App";

    /// <summary>Real seconds <c>--exit-when-ready</c> waits for the game when <c>--ready-timeout</c> is not given.</summary>
    public const double DefaultReadyTimeout = 90;

    private const string ConfigurationHint = """

        Settings:
          Any --Section:Key=value (or --Section:Key value) is a setting, read after the settings files and the
          QUARN_ environment variables; for example --DevServer:ConsentArea=false starts outside the consent area,
          --AppConfig:vendrelEndpoint=https://backend.example names a backend. README.md lists every setting.

        Start over: quit the app and delete its data folder (~/.local/share/Quarn, or the --data-dir folder).
        """;

    public bool Headless { get; private init; }
    public string? DataDir { get; private init; }
    public string? Backend { get; private init; }
    public int ScreenWidth { get; private init; } = 450;
    public int ScreenHeight { get; private init; } = 800;
    public float? Dpi { get; private init; }
    public double? ExitAfterSeconds { get; private init; }
    public bool ExitWhenReady { get; private init; }
    public double ReadyTimeoutSeconds { get; private init; } = DefaultReadyTimeout;
    public ConsentChoice Consent { get; private init; } = ConsentChoice.Ask;
    public bool ExitAfterFirstFrame { get; private init; }

    /// <summary>A release run: no developer menu (the setting Debug:Menu is off).</summary>
    public bool Release { get; private init; }

    /// <summary>Open the development backend's survey page in the web view once the game is ready.</summary>
    public bool Survey { get; private init; }

    /// <summary>An engagement screen to open once the game is ready: faqs, conversation, login or invite.</summary>
    public string? OpenAtReady { get; private init; }

    /// <summary>A link of the app's own scheme given on the command line: the app is opened with it.</summary>
    public string? LaunchLink { get; private init; }
    public string? ScreenshotPath { get; private init; }

    /// <summary>The shared options, for the run control.</summary>
    public RunOptions Run => new()
    {
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
        Dpi = Dpi,
        ExitAfterSeconds = ExitAfterSeconds,
        ScreenshotPath = ScreenshotPath,
    };

    /// <summary>The settings given on the command line, each as "--Section:Key=value", in their order.</summary>
    public IReadOnlyList<string> Configuration { get; private init; } = [];

    /// <summary>
    /// Reads <paramref name="args"/>; null when the app should end at once with <paramref name="exitCode"/>
    /// (help printed, or one line on <paramref name="error"/> naming the option that is wrong).
    /// </summary>
    public static AppOptions? TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var commandLine = new ProgramCommandLine(Name,
            "Quarn: Idle Tycoon, the game client, with the embedded development backend unless --backend names one.",
            (450, 800), ConfigurationHint);
        var headless = commandLine.Add(new Option<bool>("--headless") { Description = "no window: the engine runs in real time without drawing" });
        var dataDir = commandLine.Add(new Option<string?>("--data-dir")
        {
            Description = "the app's data folder (store, bundles, device files, the embedded backend's database) [default: ~/.local/share/Quarn]",
            HelpName = "DIR",
            CustomParser = OptionValues.Folder,
        });
        var backend = commandLine.Add(new Option<string?>("--backend")
        {
            Description = "use this backend (http or https address) and start no embedded one",
            HelpName = "URL",
            CustomParser = OptionValues.HttpAddress,
        });
        var exitWhenReady = commandLine.Add(new Option<bool>("--exit-when-ready")
        {
            Description = "quit through the quit path once the game is ready, its clock synchronised and the loading panel gone",
        });
        var readyTimeout = commandLine.Add(new Option<double?>("--ready-timeout")
        {
            Description = $"with --exit-when-ready: give up after that many real seconds, say what was missing, exit {ExitCodes.NotReady} [default: {DefaultReadyTimeout}]",
            HelpName = "SECONDS",
            CustomParser = OptionValues.Positive("seconds"),
        });
        var consent = commandLine.Add(new Option<string?>("--consent")
        {
            Description = "answer the privacy consent panels: accept, decline (every switch off) or ask the player [default: ask]",
            HelpName = "accept|decline|ask",
            CustomParser = OptionValues.OneOf("accept", "decline", "ask"),
        });
        var open = commandLine.Add(new Option<string?>("--open")
        {
            Description = "once the game is ready, open a screen of the support desk (faqs, conversation), the social network (login, invite) or the game's settings",
            HelpName = "SCREEN",
            CustomParser = OptionValues.OneOf("faqs", "conversation", "login", "invite", "settings"),
        });
        var survey = commandLine.Add(new Option<bool>("--survey")
        {
            Description = "once the game is ready, open the development backend's survey page in the in-app web view",
        });
        var release = commandLine.Add(new Option<bool>("--release")
        {
            Description = "a release run: no developer menu (the setting Debug:Menu off)",
        });
        var firstFrame = commandLine.Add(new Option<bool>("--exit-after-first-frame")
        {
            Description = "quit through the quit path once the first frame has been drawn (the start-up benchmark)",
        });

        // a link of the app's own scheme is the launch deep link ("-- quarn://openStore"), not an option
        string? launchLink = null;
        var rest = new List<string>();
        foreach (var arg in args)
        {
            if (arg.StartsWith(AppComposition.OwnScheme + "://", StringComparison.OrdinalIgnoreCase) && launchLink == null)
                launchLink = arg;
            else
                rest.Add(arg);
        }
        args = rest;
        var parsed = commandLine.Parse(args, output, error, out exitCode);
        if (parsed == null)
            return null;
        var timeout = parsed.Get(readyTimeout);
        if (timeout != null && !parsed.Get(exitWhenReady))
        {
            error.WriteLine($"{Name}: --ready-timeout only applies with --exit-when-ready (see --help)");
            exitCode = ExitCodes.Usage;
            return null;
        }
        var run = parsed.Run;
        return new AppOptions
        {
            Headless = parsed.Get(headless),
            DataDir = parsed.Get(dataDir),
            Backend = parsed.Get(backend),
            ExitWhenReady = parsed.Get(exitWhenReady),
            ReadyTimeoutSeconds = timeout ?? DefaultReadyTimeout,
            Consent = parsed.Get(consent) switch
            {
                "accept" => ConsentChoice.Accept,
                "decline" => ConsentChoice.Decline,
                _ => ConsentChoice.Ask,
            },
            ExitAfterFirstFrame = parsed.Get(firstFrame),
            ScreenWidth = run.ScreenWidth,
            ScreenHeight = run.ScreenHeight,
            Dpi = run.Dpi,
            ExitAfterSeconds = run.ExitAfterSeconds,
            ScreenshotPath = run.ScreenshotPath,
            Release = parsed.Get(release),
            OpenAtReady = parsed.Get(open),
            Survey = parsed.Get(survey),
            LaunchLink = launchLink,
            // after everything else, so --release wins over a Debug:Menu given on the same line
            Configuration = parsed.Get(release) ? [.. parsed.Configuration, "--Debug:Menu=false"] : parsed.Configuration,
        };
    }

    /// <summary>Reads <paramref name="args"/>; a command line that cannot be used throws <see cref="ArgumentException"/> with its line.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        return TryParse(args, output, error, out _) ?? throw new ArgumentException(error.ToString().Trim() is { Length: > 0 } line ? line : "help was asked for");
    }
}
