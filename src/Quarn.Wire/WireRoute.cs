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

    public override string ToString() => $"{Method} {Path}";
}
