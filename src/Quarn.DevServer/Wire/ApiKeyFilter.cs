using System.Security.Cryptography;
using System.Text;
using Quarn.DevServer.Hosting;

namespace Quarn.DevServer.Wire;

/// <summary>Answers 401 unless the request carries the configured "x-api-key".</summary>
internal sealed class ApiKeyFilter(ServerSettings settings) : IEndpointFilter
{
    public const string HeaderName = "x-api-key";

    private readonly byte[] expected = Encoding.UTF8.GetBytes(settings.ApiKey);

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var given = context.HttpContext.Request.Headers[HeaderName];
        // Fixed-time comparison, so the answer time tells nothing about how much of a guess was right.
        if (given.Count != 1 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given[0] ?? ""), expected))
            return ValueTask.FromResult<object?>(new WireError(StatusCodes.Status401Unauthorized, $"missing or wrong {HeaderName}"));
        return next(context);
    }
}
