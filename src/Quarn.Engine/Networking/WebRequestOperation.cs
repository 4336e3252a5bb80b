namespace QuarnEngine.Networking;

/// <summary>The running exchange of a sent <see cref="WebRequest"/>; a routine yields it to wait for the answer.</summary>
public sealed class WebRequestOperation : IAsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    /// <summary>The request this operation belongs to; read its results once <see cref="IsDone"/>.</summary>
    public WebRequest Request { get; }

    /// <inheritdoc />
    public bool IsDone => Request.IsDone;
}
