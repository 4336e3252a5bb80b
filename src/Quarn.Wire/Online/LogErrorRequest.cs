/*
 * Carries one error as text fields, and serves again as the row type of ErrorReportList.
 */
namespace QuarnFramework.Online;

/// <summary>An error report.</summary>
public class LogErrorRequest
{
    public string user_id = "";
    public string version = "";
    public string error_name = "";
    public string stack_trace = "";
    public string os = "";
}
