using QuarnEngine;

namespace QuarnFramework.Debug;

/// <summary>One line of the engine log as the console keeps it: its level, when it arrived, and its text.</summary>
public readonly record struct LogConsoleEntry(LogLevel Level, DateTimeOffset Time, string Text)
{
    /// <summary>The line as shown and copied: "HH:mm:ss.fff [Level] text".</summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time:HH:mm:ss.fff} [{Level}] {Text}");
}
