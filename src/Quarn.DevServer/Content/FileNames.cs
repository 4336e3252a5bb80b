namespace QuarnDevServer.Content;

/// <summary>Names from a URL are only ever file names inside the content root.</summary>
internal static class FileNames
{
    /// <summary>True for a name of letters, digits, ".", "_" and "-" that holds no "..".</summary>
    public static bool IsPlain(string name)
    {
        if (name.Length is 0 or > 255 || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-'))
                return false;
        }
        return true;
    }

    /// <summary>The full path of the parts under root, or null when it would leave root.</summary>
    public static string? Inside(string root, params string[] parts)
    {
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine([fullRoot, .. parts]));
        var rootWithSeparator = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
