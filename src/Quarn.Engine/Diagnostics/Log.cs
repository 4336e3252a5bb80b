namespace QuarnEngine;

/// <summary>
/// The engine log. Any thread may write; <see cref="MessageReceived"/> is raised on the writing thread, one
/// handler failing never stops the others nor the caller.
/// </summary>
public static class Log
{
    private static readonly Lock writeLock = new();
    private static TextWriter? output = Console.Out;

    static Log() => ClassState.Register(typeof(Log), Reset);

    /// <summary>Lines below this level are dropped before anything sees them.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogMessage>? MessageReceived;

    /// <summary>Where lines are written as text; null writes nowhere. Standard output by default.</summary>
    public static TextWriter? Output
    {
        get { lock (writeLock) return output; }
        set { lock (writeLock) output = value; }
    }

    /// <summary>Writes a debug line.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an info line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a caught exception with what was being done when it happened.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Exception, $"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");

    /// <summary>Writes a line of the given level.</summary>
    public static void Write(LogLevel level, string message, string stackTrace = "")
    {
        if (level < MinimumLevel)
            return;
        var line = new LogMessage(level, message, stackTrace, Environment.CurrentManagedThreadId);
        lock (writeLock)
        {
            output?.WriteLine($"[{Prefix(level)}] {message}");
            if (stackTrace.Length > 0)
                output?.WriteLine(stackTrace);
        }
        var handlers = MessageReceived;
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogMessage>)handler)(line);
            }
            catch (Exception e)
            {
                lock (writeLock)
                    output?.WriteLine($"[ERR] log handler failed: {e.Message}");
            }
        }
    }

    /// <summary>Back to every level written to standard output. Handlers stay: each subscriber removes its own.</summary>
    internal static void Reset()
    {
        MinimumLevel = LogLevel.Debug;
        Output = Console.Out;
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "DBG",
        LogLevel.Info => "INF",
        LogLevel.Warning => "WRN",
        LogLevel.Error => "ERR",
        _ => "EXC",
    };
}
