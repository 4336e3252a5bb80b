namespace QuarnFramework.Online;

/// <summary>Answer to an error report; here error is text.</summary>
public class LogErrorResponse
{
    public string error = "";
    public string message = "";
}
