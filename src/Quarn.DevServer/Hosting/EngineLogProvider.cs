/*
 * Turns each log entry of the server into one line of text and passes it to the engine log, with a
 * logger per category that holds no scopes and no state beyond its short name.
 */
using Microsoft.Extensions.Logging;

namespace QuarnDevServer.Hosting;

/// <summary>Sends the server's log lines to the engine log, so an embedded server logs where the game does.</summary>
internal sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);

    public void Dispose()
    {
    }

    private sealed class EngineLogger(string category) : ILogger
    {
        /// <summary>
        /// Keeps what follows the last dot, so "A.B.Health" becomes "Health"; without a dot
        /// LastIndexOf gives -1 and the whole name stays.
        /// </summary>
        private readonly string shortCategory = category[(category.LastIndexOf('.') + 1)..];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            var line = $"DevServer {shortCategory}: {formatter(state, exception)}";
            // Adds the exception's type and message only; the stack trace and inner exceptions are
            // not written.
            if (exception != null)
                line += $" ({exception.GetType().Name}: {exception.Message})";
            // Critical has no case of its own and falls to Error.
            QuarnEngine.Log.Write(logLevel switch
            {
                LogLevel.Trace or LogLevel.Debug => QuarnEngine.LogLevel.Debug,
                LogLevel.Information => QuarnEngine.LogLevel.Info,
                LogLevel.Warning => QuarnEngine.LogLevel.Warning,
                _ => QuarnEngine.LogLevel.Error,
            }, line);
        }
    }
}
