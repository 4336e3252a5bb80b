using System.CommandLine;
using System.CommandLine.Help;

namespace QuarnCli;

/// <summary>
/// One program's command line: its own options, the options every program shares (<c>--screen</c>,
/// <c>--dpi</c>, <c>--exit-after</c>, <c>--screenshot</c>), <c>--help</c>, and, where the program takes
/// settings, configuration keys (<c>--Section:Key=value</c> or <c>--Section:Key value</c>) passed through as they
/// are. An unknown option or a bad value is one line on the error output and <see cref="ExitCodes.Usage"/>.
/// </summary>
public sealed class ProgramCommandLine
{
    private readonly RootCommand root;
    private readonly string program;
    private readonly string? configurationHint;
    private readonly Option<(int Width, int Height)?>? screen;
    private readonly (int Width, int Height) defaultScreen;
    private readonly Option<double?>? dpi;
    private readonly Option<double?>? exitAfter;
    private readonly Option<string?>? screenshot;

    /// <param name="program">The program's name, at the start of every error line.</param>
    /// <param name="description">What the program is, the first lines of its help.</param>
    /// <param name="defaultScreen">The screen size when <c>--screen</c> is not given.</param>
    /// <param name="configurationHint">
    /// Help text on settings; given only by a program that reads configuration, which is what lets
    /// <c>--Section:Key</c> arguments through. Null: such an argument is an unknown option.
    /// </param>
    public ProgramCommandLine(string program, string description, (int Width, int Height) defaultScreen, string? configurationHint = null)
        : this(program, description, configurationHint)
    {
        this.defaultScreen = defaultScreen;
        screen = Add(new Option<(int Width, int Height)?>("--screen")
        {
            Description = $"window or screen size in pixels [default: {defaultScreen.Width}x{defaultScreen.Height}]",
            HelpName = "WxH",
            CustomParser = OptionValues.ScreenSize,
        });
        dpi = Add(new Option<double?>("--dpi") { Description = "screen density [default: 160]", HelpName = "N", CustomParser = OptionValues.Positive("dots per inch") });
        exitAfter = Add(new Option<double?>("--exit-after")
        {
            Description = "quit through the normal quit path after that many real seconds",
            HelpName = "SECONDS",
            CustomParser = OptionValues.Positive("seconds"),
        });
        screenshot = Add(new Option<string?>("--screenshot")
        {
            Description = "save the last frame as PNG or JPEG just before quitting (with an option that ends the run)",
            HelpName = "PATH",
            CustomParser = OptionValues.ImageFile,
        });
    }

    /// <summary>
    /// The command line of a program with no window or run of its own (a server): its own options, <c>--help</c>
    /// and, with <paramref name="configurationHint"/>, settings; none of the shared window options.
    /// </summary>
    public ProgramCommandLine(string program, string description, string? configurationHint)
    {
        this.program = program;
        this.configurationHint = configurationHint;
        root = new RootCommand(description);
    }

    /// <summary>Adds one of the program's own options; answers it, to read its value from the result.</summary>
    public Option<T> Add<T>(Option<T> option)
    {
        ArgumentNullException.ThrowIfNull(option);
        root.Options.Add(option);
        return option;
    }

    /// <summary>Adds a positional argument of the program; answers it, to read its value from the result.</summary>
    public Argument<T> Add<T>(Argument<T> argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        root.Arguments.Add(argument);
        return argument;
    }

    /// <summary>
    /// Reads <paramref name="args"/>. Null when the program should end at once with <paramref name="exitCode"/>:
    /// after printing help (0), or after one line naming what is wrong (<see cref="ExitCodes.Usage"/>).
    /// </summary>
    public ParsedCommandLine? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(args);
        exitCode = ExitCodes.Ok;
        var configuration = new List<string>();
        var own = new List<string>();
        string? problem = configurationHint != null ? SplitConfiguration(args, own, configuration) : null;
        if (problem == null && configurationHint == null)
            own.AddRange(args);
        if (problem == null)
        {
            var result = root.Parse(own);
            if (result.Action is HelpAction)
            {
                result.Invoke(new InvocationConfiguration { Output = output, Error = error });
                if (configurationHint != null)
                    output.WriteLine(configurationHint);
                return null;
            }
            problem = FirstProblem(result);
            if (problem == null)
            {
                if (result.Action != null)
                {
                    // --version and the like: the library's own answer
                    exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
                    return null;
                }
                return new ParsedCommandLine(result, configuration, Run(result));
            }
        }
        error.WriteLine($"{program}: {problem} (see --help)");
        exitCode = ExitCodes.Usage;
        return null;
    }

    private RunOptions Run(ParseResult result)
    {
        var (width, height) = (screen != null ? result.GetValue(screen) : null) ?? defaultScreen;
        return new RunOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            Dpi = dpi != null && result.GetValue(dpi) is { } d ? (float)d : null,
            ExitAfterSeconds = exitAfter != null ? result.GetValue(exitAfter) : null,
            ScreenshotPath = screenshot != null ? result.GetValue(screenshot) : null,
        };
    }

    /// <summary>Whether <paramref name="arg"/> is a configuration key: <c>--Section:Key</c>, with or without "=value".</summary>
    public static bool IsConfigurationKey(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length < 4 || !char.IsLetter(arg[2]))
            return false;
        int equals = arg.IndexOf('=', StringComparison.Ordinal);
        string key = equals < 0 ? arg[2..] : arg[2..equals];
        int colon = key.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 && colon < key.Length - 1 && !key.Any(char.IsWhiteSpace);
    }

    // Configuration keys leave the list in the "--Section:Key=value" form; everything else stays the program's.
    private static string? SplitConfiguration(IReadOnlyList<string> args, List<string> own, List<string> configuration)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--")
            {
                own.AddRange(args.Skip(i));
                break;
            }
            if (!IsConfigurationKey(arg))
            {
                own.Add(arg);
                continue;
            }
            if (arg.Contains('=', StringComparison.Ordinal))
            {
                configuration.Add(arg);
                continue;
            }
            if (i + 1 >= args.Count)
                return $"setting {arg} needs a value ({arg}=VALUE or {arg} VALUE)";
            configuration.Add(arg + "=" + args[++i]);
        }
        return null;
    }

    private static string? FirstProblem(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }
        if (result.Errors.Count == 0)
            return null;
        var first = result.Errors[0];
        if (first.SymbolResult is System.CommandLine.Parsing.OptionResult option && option.Tokens.Count == 0 && !option.Implicit)
            return $"{option.Option.Name} needs a value";
        if (first.SymbolResult is System.CommandLine.Parsing.OptionResult repeated && repeated.Tokens.Count > 1)
            return $"{repeated.Option.Name} is given more than once";
        // the library's own messages may span lines
        return string.Join(' ', first.Message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
