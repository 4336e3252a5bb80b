/*
 * Answers the discovery route with this server's own address, taken from the current request, as
 * the backend for both iOS and Android, and echoes the country codes the app sent.
 */
using QuarnDevServer.Hosting;
using QuarnDevServer.Wire;
using QuarnFramework.Core;

namespace QuarnDevServer.Discovery;

/// <summary>Endpoint discovery: tells the app which backend address to use and whether it needs consent.</summary>
internal static class DiscoveryEndpoints
{
    public static IEndpointRouteBuilder MapDiscovery(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.Discovery, GetProject);
        return endpoints;
    }

    private static WireOk<InitResponse> GetProject(WireBody<InitRequest> body, HttpContext context, ServerSettings settings)
    {
        // Both platform fields share this one value, so iOS and Android clients get the same
        // backend.
        var self = ServerAddress.Of(context);
        return Answer.Ok(new InitResponse
        {
            api_url_ios = self,
            api_url_android = self,
            country_code = body.Value.country_code,
            force_country_code = body.Value.force_country_code,
            data = settings.ConsentArea,
        });
    }
}
