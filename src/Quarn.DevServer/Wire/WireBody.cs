using System.Reflection;

namespace QuarnDevServer.Wire;

/// <summary>
/// A request body read as record <typeparamref name="T"/>. Binding never fails by itself: a body that is too
/// large or not of the shape is kept as <see cref="Error"/>, and the route group's filter answers it.
/// </summary>
internal sealed class WireBody<T> : IWireBody where T : new()
{
    private WireBody(T value, WireError? error)
    {
        Value = value;
        Error = error;
    }

    public T Value { get; }

    /// <summary>A body made in this process (the dashboard's forms), already of the record's shape.</summary>
    public static WireBody<T> Of(T value) => new(value, null);

    public WireError? Error { get; }

    public static async ValueTask<WireBody<T>> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var settings = context.RequestServices.GetRequiredService<Hosting.ServerSettings>();
        if (ApiKeyFilter.Refusal(context, settings) is { } refusal)
            return new WireBody<T>(new T(), refusal);
        var (text, error) = await RequestText.ReadAsync(context, settings.MaxRequestBytes);
        if (error != null)
            return new WireBody<T>(new T(), error);
        if (!WireJson.TryRead<T>(text, out var value, out var reason))
            return new WireBody<T>(new T(), WireError.BadRequest($"body does not fit this service's record: {reason}"));
        if (TextCheck.Find(value) is { } problem)
            return new WireBody<T>(new T(), WireError.BadRequest(problem));
        return new WireBody<T>(value, null);
    }
}
