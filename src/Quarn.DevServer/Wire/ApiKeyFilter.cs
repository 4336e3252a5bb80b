using System.Security.Cryptography;
using System.Text;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Wire;

/// <summary>
/// Answers 401 unless the request carries the configured "x-api-key". The body binder asks
/// <see cref="Accepts"/> too, before it reads a byte, so a client without the key cannot hold a request open by
/// sending its body slowly, nor make the server parse it.
/// </summary>
internal sealed class ApiKeyFilter(ServerSettings settings) : IEndpointFilter
{
    public const string HeaderName = "x-api-key";

    /// <summary>The endpoint metadata of routes that need the key.</summary>
    public static readonly object Required = new ApiKeyRequirement();

    public static WireError Rejection => new(StatusCodes.Status401Unauthorized, $"missing or wrong {HeaderName}");

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        Accepts(context.HttpContext, settings) ? next(context) : ValueTask.FromResult<object?>(Rejection);

    /// <summary>Whether the request may go on: its route needs no key, or it carries the right one.</summary>
    public static bool Accepts(HttpContext context, ServerSettings settings)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<ApiKeyRequirement>() == null)
            return true;
        var given = context.Request.Headers[HeaderName];
        // Fixed-time comparison, so the answer time tells nothing about how much of a guess was right.
        return given.Count == 1 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given[0] ?? ""), Encoding.UTF8.GetBytes(settings.ApiKey));
    }

    private sealed class ApiKeyRequirement;
}
