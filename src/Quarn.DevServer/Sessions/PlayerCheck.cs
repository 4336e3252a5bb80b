using QuarnDevServer.Wire;

namespace QuarnDevServer.Sessions;

/// <summary>Marks a service as one player's: the ids its body names must be its session's.</summary>
internal static class PlayerCheck
{
    public static RouteHandlerBuilder ForPlayer<T>(this RouteHandlerBuilder builder, Func<T, PlayerIds> ids) where T : new() =>
        builder.AddEndpointFilter((context, next) =>
        {
            var body = context.Arguments.OfType<WireBody<T>>().FirstOrDefault();
            if (body is not { Error: null })
                return next(context);
            var refusal = context.HttpContext.RequestServices.GetRequiredService<PlayerSessions>().Refusal(context.HttpContext, ids(body.Value));
            return refusal != null ? ValueTask.FromResult<object?>(refusal) : next(context);
        });
}
