using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// Non-fatal reports to the collector, each with the context lines logged before it. Safe from any thread; it
/// never writes to the engine log at error level, which would report itself.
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

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!collecting)
            return;
        string lines, user;
        lock (gate)
        {
            lines = string.Join("\n", context);
            context.Clear();
            user = userId;
        }
        collector.Enqueue("crash", exception.GetType().Name, ParamsJson.Of([],
            ("message", exception.Message), ("stack", exception.StackTrace ?? ""), ("log", lines), ("user_id", user)));
    }
}
