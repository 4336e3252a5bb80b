using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace QuarnCli;

/// <summary>
/// Parsers for option values whose error is one line naming the option and what it wants. They are set as an
/// option's <c>CustomParser</c>.
/// </summary>
public static class OptionValues
{
    /// <summary>A finite number greater than zero.</summary>
    public static Func<ArgumentResult, double?> Positive(string what) => result =>
    {
        string text = Text(result);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) && value > 0)
            return value;
        result.AddError($"{OptionName(result)} must be a positive number of {what}, got '{text}'");
        return null;
    };

    /// <summary>WIDTHxHEIGHT in pixels, each from 1 to 16384.</summary>
    public static (int Width, int Height)? ScreenSize(ArgumentResult result)
    {
        string text = Text(result);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return (w, h);
        result.AddError($"{OptionName(result)} must be WIDTHxHEIGHT in pixels, such as 450x800, got '{text}'");
        return null;
    }

    /// <summary>A folder path, made absolute; an empty text is refused.</summary>
    public static string? Folder(ArgumentResult result)
    {
        string text = Text(result);
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{OptionName(result)} is empty; give a folder");
            return null;
        }
        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            result.AddError($"{OptionName(result)} is not a usable path: '{text}'");
            return null;
        }
    }

    /// <summary>An image file to save a capture to: .png, .jpg or .jpeg, made absolute.</summary>
    public static string? ImageFile(ArgumentResult result)
    {
        string? path = Folder(result);
        if (path == null)
            return null;
        string extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is ".png" or ".jpg" or ".jpeg")
            return path;
        result.AddError($"{OptionName(result)} must name a .png, .jpg or .jpeg file, got '{Text(result)}'");
        return null;
    }

    /// <summary>An http or https address, reduced to scheme, host and port.</summary>
    public static string? HttpAddress(ArgumentResult result)
    {
        string text = Text(result);
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.GetLeftPart(UriPartial.Authority);
        result.AddError($"{OptionName(result)} must be an http or https address, got '{text}'");
        return null;
    }

    /// <summary>One of <paramref name="choices"/>, compared without case; answers the choice as written there.</summary>
    public static Func<ArgumentResult, string?> OneOf(params string[] choices) => result =>
    {
        string text = Text(result);
        foreach (var choice in choices)
        {
            if (string.Equals(choice, text, StringComparison.OrdinalIgnoreCase))
                return choice;
        }
        result.AddError($"{OptionName(result)} must be {string.Join(", ", choices[..^1])} or {choices[^1]}, got '{text}'");
        return null;
    };

    private static string Text(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";

    private static string OptionName(ArgumentResult result) =>
        result.Parent is OptionResult option ? option.Option.Name : "the value";
}
