using System.Net;
using System.Net.Security;

namespace QuarnEngine.Networking;

/// <summary>
/// Builds the engine's process-wide HTTP clients. Each is created once and lives as long as the process: one
/// <see cref="SocketsHttpHandler"/> with pooled connections that are recycled after a fixed lifetime, so a DNS
/// change is picked up without ever opening a socket per request.
/// </summary>
internal static class HttpClients
{
    /// <summary>A pooled connection is closed after this long, even if busy, so DNS changes take effect.</summary>
    internal static readonly TimeSpan PooledConnectionLifetime = TimeSpan.FromMinutes(2);

    /// <summary>A pooled connection unused for this long is closed.</summary>
    internal static readonly TimeSpan PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1);

    /// <summary>Opening a connection (DNS, TCP, TLS) gives up after this long, whatever the request's own time-out.</summary>
    internal static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The most redirects a client that follows them follows for one request.</summary>
    internal const int MaxRedirects = 5;

    /// <summary>
    /// A client with no time-out of its own (each request brings its own), no cookies and no proxy surprises
    /// beyond the standard environment settings.
    /// </summary>
    internal static HttpClient Create(
        bool followRedirects,
        bool decompress,
        RemoteCertificateValidationCallback? certificateValidation = null)
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = PooledConnectionLifetime,
            PooledConnectionIdleTimeout = PooledConnectionIdleTimeout,
            ConnectTimeout = ConnectTimeout,
            AllowAutoRedirect = followRedirects,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = decompress ? DecompressionMethods.All : DecompressionMethods.None,
            UseCookies = false,
        };
        if (certificateValidation != null)
            handler.SslOptions.RemoteCertificateValidationCallback = certificateValidation;
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.ExpectContinue = false;
        return client;
    }
}
