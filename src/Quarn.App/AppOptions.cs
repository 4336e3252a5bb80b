using System.Globalization;

namespace Quarn.App;

/// <summary>
/// The app's own command-line options. Everything else on the command line (such as
/// <c>--DevServer:ConsentArea=false</c> or <c>--AppConfig:vendrelAPIKey=...</c>) is configuration and passes through.
/// </summary>
public sealed class AppOptions
{
    public bool Gallery { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public string? Backend { get; private set; }
    public int ScreenWidth { get; private set; } = 450;
    public int ScreenHeight { get; private set; } = 800;
    public float? Dpi { get; private set; }
    public double? ExitAfterSeconds { get; private set; }
    public bool ExitWhenReady { get; private set; }
    public bool ExitAfterFirstFrame { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Survey { get; private set; }

    /// <summary>The arguments that are not the app's own, in their order, for the configuration.</summary>
    public IReadOnlyList<string> Configuration { get; private set; } = [];

    /// <summary>Reads <paramref name="args"/>; a malformed option throws <see cref="ArgumentException"/> naming it.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--gallery": options.Gallery = true; break;
                case "--headless": options.Headless = true; break;
                case "--exit-when-ready": options.ExitWhenReady = true; break;
                case "--exit-after-first-frame": options.ExitAfterFirstFrame = true; break;
                case "--survey": options.Survey = true; break;
                case "--data-dir": options.DataDir = Path.GetFullPath(Value()); break;
                case "--backend": options.Backend = ParseBackend(Value()); break;
                case "--screen": (options.ScreenWidth, options.ScreenHeight) = ParseScreen(Value()); break;
                case "--dpi": options.Dpi = ParsePositive(arg, Value()); break;
                case "--exit-after": options.ExitAfterSeconds = ParsePositive(arg, Value()); break;
                case "--screenshot": options.ScreenshotPath = Path.GetFullPath(Value()); break;
                default: rest.Add(arg); break;
            }
        }
        options.Configuration = rest;
        return options;
    }

    private static string ParseBackend(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"--backend must be an http or https address, got '{text}'");
        return uri.GetLeftPart(UriPartial.Authority);
    }

    private static (int, int) ParseScreen(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--screen must be WIDTHxHEIGHT in pixels, such as 450x800, got '{text}'");
    }

    private static float ParsePositive(string name, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value > 0)
            return value;
        throw new ArgumentException($"{name} must be a positive number, got '{text}'");
    }
}
