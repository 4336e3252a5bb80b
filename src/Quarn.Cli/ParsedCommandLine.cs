using System.CommandLine;

namespace QuarnCli;

/// <summary>A command line that parsed: the program's option values, the shared ones and the settings.</summary>
public sealed class ParsedCommandLine
{
    private readonly ParseResult result;

    internal ParsedCommandLine(ParseResult result, IReadOnlyList<string> configuration, RunOptions run)
    {
        this.result = result;
        Configuration = configuration;
        Run = run;
    }

    /// <summary>The configuration keys, each as "--Section:Key=value", in their order.</summary>
    public IReadOnlyList<string> Configuration { get; }

    /// <summary>The shared options.</summary>
    public RunOptions Run { get; }

    /// <summary>The value of one of the program's own options (its default when not given).</summary>
    public T? Get<T>(Option<T> option) => result.GetValue(option);

    /// <summary>The value of one of the program's positional arguments (its default when not given).</summary>
    public T? Get<T>(Argument<T> argument) => result.GetValue(argument);
}
