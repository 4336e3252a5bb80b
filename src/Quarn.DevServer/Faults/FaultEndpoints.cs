/*
 * Lets an administrator set, list and reset the faults that FaultRegistry holds. Set checks each
 * field first and changes the registry only when all checks pass; FaultMiddleware then takes
 * faults from that same registry as requests arrive. Every successful call answers with the list
 * as it stands afterwards.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Wire;
using QuarnWire.Faults;

namespace QuarnDevServer.Faults;

/// <summary>"/admin/faults": set, list and reset injected faults.</summary>
internal static class FaultEndpoints
{
    public static IEndpointRouteBuilder MapFaults(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.AdminFaultsSet, Set);
        endpoints.MapBackendRoute(BackendRoutes.AdminFaultsList, (FaultRegistry registry, ServerSettings settings) => Answer.Ok(List(registry, settings)));
        endpoints.MapBackendRoute(BackendRoutes.AdminFaultsReset, (FaultRegistry registry, ServerSettings settings) =>
        {
            registry.Clear();
            return Answer.Ok(List(registry, settings));
        });
        return endpoints;
    }

    internal static FaultList List(FaultRegistry registry, ServerSettings settings) =>
        new() { faults = registry.List(), instance = settings.BaseAddress };

    internal static Results<WireOk<FaultList>, WireError> Set(WireBody<FaultSetting> body, FaultRegistry registry, ServerSettings settings)
    {
        var fault = body.Value;
        if (!fault.path.StartsWith('/'))
            return Answer.BadRequest($"path must begin with \"/\", got \"{fault.path}\"");
        // FaultMiddleware passes these paths through untouched, so a fault stored for them would
        // never fire.
        if (fault.path.StartsWith("/admin", StringComparison.Ordinal) || fault.path.StartsWith("/dashboard", StringComparison.Ordinal))
            return Answer.BadRequest("admin and dashboard paths cannot be given faults");
        // 0 means no status is injected; otherwise 100 and 599 are both accepted, while 99 and 600
        // are refused.
        if (fault.status != 0 && fault.status is < 100 or > 599)
            return Answer.BadRequest($"status must be 0 or 100 to 599, got {fault.status}");
        if (fault.delay_ms is < 0 or > 600_000)
            return Answer.BadRequest($"delay_ms must be 0 to 600000, got {fault.delay_ms}");
        if (fault.times < 0)
            return Answer.BadRequest($"times must be 0 (always) or more, got {fault.times}");
        // A fault with no delay, status, drop or garbage removes the entry for its path, so this
        // call also clears a single fault.
        registry.Set(fault);
        return Answer.Ok(List(registry, settings));
    }
}
