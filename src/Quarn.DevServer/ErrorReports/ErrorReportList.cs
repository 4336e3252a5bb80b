using QuarnFramework.Online;

namespace QuarnDevServer.ErrorReports;

/// <summary>The error reports of one user, newest first.</summary>
internal sealed class ErrorReportList
{
    public LogErrorRequest[]? reports;
}
