namespace QuarnContentBuilder;

/// <summary>
/// Builds the content bundles: <c>--content DIR</c> (default: content/ of the repository), <c>--out DIR</c>
/// (default: artifacts/content/), <c>--version V</c> (default 1.0.0), <c>--base-url URL</c> (default
/// http://127.0.0.1/). Exit code 0 when built, 1 with the reason on a content problem, 2 on bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not ("--content" or "--out" or "--version" or "--base-url") || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"content builder: unknown or incomplete argument '{args[i]}'; use --content DIR --out DIR --version V --base-url URL");
                return 2;
            }
            values[args[i]] = args[++i];
        }
        var repository = FindRepository();
        var options = new BuildOptions(
            Path.GetFullPath(values.GetValueOrDefault("--content") ?? Path.Combine(repository, "content")),
            Path.GetFullPath(values.GetValueOrDefault("--out") ?? Path.Combine(repository, "artifacts", "content")),
            values.GetValueOrDefault("--version") ?? "1.0.0",
            values.GetValueOrDefault("--base-url") ?? BuildOptions.DefaultBaseUrl);
        try
        {
            var built = ContentBuild.Run(options, Console.Out);
            Console.WriteLine($"content builder: {built.Count} bundles for version {options.Version} in {options.OutputDirectory}");
            return 0;
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine($"content builder: error: {e.Message}");
            return 1;
        }
    }

    /// <summary>The nearest folder above the program that holds content/bundles, else the current folder.</summary>
    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "bundles")))
                return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
