namespace QuarnDevServer.Wire;

/// <summary>Short constructors of wire answers, so handlers read as their result.</summary>
internal static class Answer
{
    public static WireOk<T> Ok<T>(T value) => new(value);

    public static WireError BadRequest(string reason) => WireError.BadRequest(reason);

    public static WireError NotFound(string reason) => WireError.NotFound(reason);
}
