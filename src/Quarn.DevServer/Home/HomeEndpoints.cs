using QuarnDevServer.Wire;

namespace QuarnDevServer.Home;

/// <summary>The home page: a public answer whose "Date" header the game clock reads.</summary>
internal static class HomeEndpoints
{
    public static IEndpointRouteBuilder MapHome(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.Home, () => TypedResults.Text("Quarn development backend\n", "text/plain"));
        return endpoints;
    }
}
