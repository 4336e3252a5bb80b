namespace QuarnDevServer.Wire;

/// <summary>Answers a body that was too large (413) or not of the record's shape (400) before the handler runs.</summary>
internal sealed class WireBodyFilter : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        foreach (var argument in context.Arguments)
        {
            if (argument is IWireBody { Error: { } error })
                return ValueTask.FromResult<object?>(error);
        }
        return next(context);
    }
}
