using QuarnFramework.Online;

namespace QuarnDevServer.Wire;

/// <summary>The route groups every feature maps onto, with their checks set once.</summary>
internal static class RouteGroups
{
    /// <summary>A group of backend services: x-api-key check, then body size and shape.</summary>
    public static RouteGroupBuilder MapServiceGroup(this IEndpointRouteBuilder endpoints, string prefix) =>
        endpoints.MapKeyedGroup(prefix, ApiKeyFilter.Required);

    private static RouteGroupBuilder MapKeyedGroup(this IEndpointRouteBuilder endpoints, string prefix, object keyRequirement)
    {
        var group = endpoints.MapGroup(prefix);
        group.WithMetadata(keyRequirement);
        group.AddEndpointFilter<ApiKeyFilter>();
        group.AddEndpointFilter<WireBodyFilter>();
        return group;
    }

    /// <summary>
    /// Maps <paramref name="service"/> at its route from the client's service table, in a service group (key,
    /// body size and shape checked).
    /// </summary>
    public static RouteHandlerBuilder MapService(this IEndpointRouteBuilder endpoints, VendrelServiceType service, Delegate handler)
    {
        string route = VendrelServicePaths.RouteOf(service);
        int action = route.LastIndexOf('/');
        return endpoints.MapServiceGroup(route[..action]).MapPost(route[action..], handler);
    }

    /// <summary>
    /// Maps <paramref name="route"/> of the shared route table: a service or an admin call in its group (key
    /// checked, and a body's size and shape), an open route as it is.
    /// </summary>
    public static RouteHandlerBuilder MapBackendRoute(this IEndpointRouteBuilder endpoints, WireRoute route, Delegate handler)
    {
        string[] method = [route.Method];
        string pattern = route.Pattern;
        int last = pattern.LastIndexOf('/');
        return route.Kind switch
        {
            RouteKind.Service => endpoints.MapServiceGroup(pattern[..last]).MapMethods(pattern[last..], method, handler),
            RouteKind.Admin => endpoints.MapAdminGroup(pattern[AdminPrefix.Length..last]).MapMethods(pattern[last..], method, handler),
            _ => endpoints.MapMethods(pattern, method, handler),
        };
    }

    private const string AdminPrefix = "/admin";

    /// <summary>A group of the admin endpoints under "/admin": the admin key, never the app key, then body size and shape.</summary>
    public static RouteGroupBuilder MapAdminGroup(this IEndpointRouteBuilder endpoints, string prefix) =>
        endpoints.MapKeyedGroup(AdminPrefix + prefix, ApiKeyFilter.AdminRequired);
}
