using QuarnFramework.Online;

namespace Quarn.DevServer.ErrorReports;

/// <summary>The error reports of one user, newest first.</summary>
internal sealed class ErrorReportList
{
    public LogErrorRequest[]? reports;
}
