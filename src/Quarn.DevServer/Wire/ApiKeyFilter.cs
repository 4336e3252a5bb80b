using System.Security.Cryptography;
using System.Text;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Wire;

/// <summary>
/// Answers 401 unless the request carries the right key in "x-api-key": the app key on the game's services, the
/// admin key on "/admin/*". Neither opens the other's routes. The body binder asks <see cref="Accepts"/> too,
/// before it reads a byte, so a client without the key cannot hold a request open by sending its body slowly,
/// nor make the server parse it.
/// </summary>
internal sealed class ApiKeyFilter(ServerSettings settings) : IEndpointFilter
{
    public const string HeaderName = "x-api-key";

    /// <summary>The endpoint metadata of routes that need the app key.</summary>
    public static readonly object Required = new ApiKeyRequirement(Admin: false);

    /// <summary>The endpoint metadata of routes that need the admin key.</summary>
    public static readonly object AdminRequired = new ApiKeyRequirement(Admin: true);

    public static WireError Rejection => new(StatusCodes.Status401Unauthorized, $"missing or wrong {HeaderName}");

    public static WireError AdminRejection =>
        new(StatusCodes.Status401Unauthorized, $"missing or wrong {HeaderName}: admin paths take the admin key (DevServer:AdminKey), not the app key");

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        Refusal(context.HttpContext, settings) is { } refusal ? ValueTask.FromResult<object?>(refusal) : next(context);

    /// <summary>Whether the request may go on: its route needs no key, or it carries the right one.</summary>
    public static bool Accepts(HttpContext context, ServerSettings settings) => Refusal(context, settings) == null;

    /// <summary>The 401 for a request without its route's key, or null when it may go on.</summary>
    public static WireError? Refusal(HttpContext context, ServerSettings settings)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<ApiKeyRequirement>() is not { } requirement)
            return null;
        var expected = requirement.Admin ? settings.AdminKey : settings.ApiKey;
        var given = context.Request.Headers[HeaderName];
        if (given.Count == 1 && Matches(given[0], expected))
            return null;
        return requirement.Admin ? AdminRejection : Rejection;
    }

    /// <summary>Fixed-time comparison, so the answer time tells nothing about how much of a guess was right.</summary>
    public static bool Matches(string? given, string expected) =>
        !string.IsNullOrEmpty(given) && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    private sealed record ApiKeyRequirement(bool Admin);
}
