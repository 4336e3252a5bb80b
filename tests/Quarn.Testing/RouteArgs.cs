using System.Globalization;

namespace QuarnTesting;

/// <summary>The values a route pattern took from a request path ("/file/{name}" gives "name").</summary>
public sealed class RouteArgs
{
    private readonly Dictionary<string, string> values;

    internal RouteArgs(Dictionary<string, string> values) => this.values = values;

    /// <summary>The text of <paramref name="name"/>.</summary>
    public string this[string name] =>
        values.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException($"the route has no value '{name}'");

    /// <summary>The value <paramref name="name"/> as a whole number (the pattern gave it ":int").</summary>
    public int Int(string name) => int.Parse(this[name], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
