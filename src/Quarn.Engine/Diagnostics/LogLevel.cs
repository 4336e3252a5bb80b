namespace QuarnEngine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers.</summary>
    Debug,
    /// <summary>Normal progress.</summary>
    Info,
    /// <summary>Something unexpected that the app recovers from.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
    /// <summary>An exception caught by the engine.</summary>
    Exception,
}
