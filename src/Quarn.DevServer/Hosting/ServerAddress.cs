using System.Net;

namespace QuarnDevServer.Hosting;

/// <summary>The address clients reach this server at, for answers that carry links back to it.</summary>
internal static class ServerAddress
{
    /// <summary>"http://host:port" without a trailing slash.</summary>
    public static string Of(HttpContext context)
    {
        var settings = context.RequestServices.GetRequiredService<ServerSettings>();
        // behind a proxy, the proxy's address: an instance's own is not one players can reach
        if (settings.PublicAddress != null)
            return settings.PublicAddress;
        // Listening on every interface has no one address of its own; the one the client used is the answer.
        if (settings.Address.Equals(IPAddress.Any) || settings.Address.Equals(IPAddress.IPv6Any))
            return $"{context.Request.Scheme}://{context.Request.Host}";
        return settings.BaseAddress;
    }
}
