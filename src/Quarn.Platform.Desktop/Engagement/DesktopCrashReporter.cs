using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// Crash reports to the collector, each with the context lines logged before it: non-fatal ones as they come, and
/// the exception that ends the process (<see cref="FatalCrashes"/>) written through before it ends. Safe from any
/// thread; it never writes to the engine log at error level, which would report itself.
/// </summary>
public sealed class DesktopCrashReporter(EventCollector collector) : ICrashReportSdk
{
    private const int ContextLines = 20;
    private readonly Lock gate = new();
    private readonly Queue<string> context = new();
    private volatile bool collecting = true;
    private string userId = "";

    public void SetCrashlyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void SetUserId(string userId)
    {
        lock (gate)
            this.userId = userId ?? "";
    }

    public void Log(string message)
    {
        lock (gate)
        {
            context.Enqueue(message ?? "");
            while (context.Count > ContextLines)
                context.Dequeue();
        }
    }

    public void LogException(Exception exception) => Report(exception, fatal: false);

    /// <summary>
    /// Reports an exception that ends the process: on disk in the collector's buffer before this returns, so the
    /// next start sends it.
    /// </summary>
    public void ReportFatal(Exception exception)
    {
        if (Report(exception, fatal: true))
            collector.Flush();
    }

    private bool Report(Exception exception, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!collecting)
            return false;
        string lines, user;
        lock (gate)
        {
            lines = string.Join("\n", context);
            context.Clear();
            user = userId;
        }
        (string, string)[] fields = [("message", exception.Message), ("stack", exception.StackTrace ?? ""), ("log", lines), ("user_id", user)];
        collector.Enqueue("crash", exception.GetType().Name, ParamsJson.Of([], fatal ? [.. fields, ("fatal", "true")] : fields));
        return true;
    }
}
