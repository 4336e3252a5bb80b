namespace QuarnWire;

/// <summary>One route of the development backend: its method, its path as a caller sends it, and who may call it.</summary>
public sealed class WireRoute
{
    internal WireRoute(string method, string path, RouteKind kind)
    {
        Method = method;
        Path = path;
        Kind = kind;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>
    /// The path as sent: "/social/profile", or "/inbox/?list" for a backend service, whose action is in the query;
    /// "{name}" where the caller puts a value, with the server's constraint after a colon ("{creativeId:int}").
    /// </summary>
    public string Path { get; }

    public RouteKind Kind { get; }

    /// <summary>The route a server maps: the path with a service's action moved from the query into the last segment.</summary>
    public string Pattern => Path.Replace("/?", "/", StringComparison.Ordinal);

    /// <summary>
    /// The path with one "{name}" (or "{name:constraint}") filled in by a value, escaped as one path segment, so a
    /// value can never add a segment or a query of its own; an empty value, "." or "..", which a client would
    /// resolve to another path, is refused.
    /// </summary>
    public string With(string name, string value)
    {
        if (value is "" or "." or "..")
            throw new ArgumentException($"\"{value}\" is not a path segment", nameof(value));
        int start = Path.IndexOf("{" + name, StringComparison.Ordinal);
        int end = start < 0 ? -1 : Path.IndexOf('}', start);
        if (start < 0 || end < 0 || (Path[start + name.Length + 1] != '}' && Path[start + name.Length + 1] != ':'))
            throw new ArgumentException($"{this} has no value named {name}", nameof(name));
        return string.Concat(Path.AsSpan(0, start), Uri.EscapeDataString(value), Path.AsSpan(end + 1));
    }

    public override string ToString() => $"{Method} {Path}";
}
