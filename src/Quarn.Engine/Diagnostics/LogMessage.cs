namespace QuarnEngine;

/// <summary>One line of the engine log as handed to <see cref="Log.MessageReceived"/>.</summary>
/// <param name="Level">Severity.</param>
/// <param name="Text">The message.</param>
/// <param name="StackTrace">Stack trace for exceptions, otherwise empty.</param>
/// <param name="ThreadId">Managed id of the thread that logged it.</param>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace, int ThreadId);
