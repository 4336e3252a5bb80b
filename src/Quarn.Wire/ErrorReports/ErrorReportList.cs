using QuarnFramework.Online;

namespace QuarnWire.ErrorReports;

/// <summary>The error reports of one user, newest first.</summary>
public sealed class ErrorReportList
{
    public LogErrorRequest[]? reports;
}
