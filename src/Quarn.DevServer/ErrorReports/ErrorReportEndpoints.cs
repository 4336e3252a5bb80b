/*
 * Stores the error reports that clients submit and lists them again for one user. Submit checks
 * the report, inserts a row and answers with the row's new number; List reads the same
 * error_reports table back as the request type the client sent. The two handlers share nothing but
 * that table, and each opens its own connection and disposes it on return.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Online;
using QuarnWire.ErrorReports;

namespace QuarnDevServer.ErrorReports;

/// <summary>"/logreport/?submit": error reports, kept for people to read through "/admin/logreports".</summary>
internal static class ErrorReportEndpoints
{
    public static IEndpointRouteBuilder MapErrorReports(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapService(VendrelServiceType.LogError, Submit);
        endpoints.MapBackendRoute(BackendRoutes.AdminErrorReports, List);
        return endpoints;
    }

    private static Results<WireOk<LogErrorResponse>, WireError> Submit(WireBody<LogErrorRequest> body, Database database,
        ServerSettings settings)
    {
        var request = body.Value;
        // Checked before the database is opened, so a refused report costs no connection and
        // leaves no row.
        if (request.error_name.Length == 0)
            return Answer.BadRequest("error_name is empty");
        using var db = database.Open();
        // RETURNING hands back the generated report_id in the same statement, so no second query
        // is needed to learn it.
        var id = db.Scalar<long>("INSERT INTO error_reports (user_id, version, error_name, stack_trace, os, received_at) " +
                   "VALUES ($user, $version, $name, $trace, $os, $now) RETURNING report_id",
            ("$user", request.user_id), ("$version", request.version), ("$name", request.error_name),
            ("$trace", request.stack_trace), ("$os", request.os), ("$now", settings.Clock.UnixNow()));
        return Answer.Ok(new LogErrorResponse { error = "0", message = $"report {id.ToString(CultureInfo.InvariantCulture)} received" });
    }

    private static WireOk<ErrorReportList> List(string? user_id, Database database)
    {
        using var db = database.Open();
        // Ordering by the descending report_id gives the newest first, at most 100. A missing
        // user_id is looked up as "", which finds only reports stored with an empty user.
        var reports = db.Query(
            "SELECT user_id, version, error_name, stack_trace, os FROM error_reports WHERE user_id = $user ORDER BY report_id DESC LIMIT 100",
            r => new LogErrorRequest
            {
                user_id = r.Text("user_id"),
                version = r.Text("version"),
                error_name = r.Text("error_name"),
                stack_trace = r.Text("stack_trace"),
                os = r.Text("os"),
            },
            ("$user", user_id ?? ""));
        return Answer.Ok(new ErrorReportList { reports = reports.ToArray() });
    }
}
