namespace Quarn.DevServer.Wire;

/// <summary>The route groups every feature maps onto, with their checks set once.</summary>
internal static class RouteGroups
{
    /// <summary>A group of backend services: x-api-key check, then body size and shape.</summary>
    public static RouteGroupBuilder MapServiceGroup(this IEndpointRouteBuilder endpoints, string prefix)
    {
        var group = endpoints.MapGroup(prefix);
        group.WithMetadata(ApiKeyFilter.Required);
        group.AddEndpointFilter<ApiKeyFilter>();
        group.AddEndpointFilter<WireBodyFilter>();
        return group;
    }

    /// <summary>A group of the admin endpoints under "/admin"; they need the key too.</summary>
    public static RouteGroupBuilder MapAdminGroup(this IEndpointRouteBuilder endpoints, string prefix) =>
        endpoints.MapServiceGroup("/admin" + prefix);
}
