namespace QuarnTesting;

/// <summary>What one run of a child program printed and how it ended (-1: killed, or over its time limit).</summary>
public sealed record ChildRun(int ExitCode, string Log)
{
    /// <summary>The lines printed on standard output alone, in order, as they were printed.</summary>
    public IReadOnlyList<string> OutputLines { get; init; } = [];

    /// <summary>The lines printed on standard error alone, in order.</summary>
    public IReadOnlyList<string> ErrorLines { get; init; } = [];

    /// <summary>The lines printed, without empty ones.</summary>
    public string[] Lines => Log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Whether the run printed a .NET stack trace (an unhandled exception), which a user should never see.</summary>
    public bool HasStackTrace => Log.Contains("Unhandled exception", StringComparison.Ordinal)
        || Log.Split('\n').Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains(" in ", StringComparison.Ordinal))
        || Log.Split('\n').Any(l => l.StartsWith("   at ", StringComparison.Ordinal));

    /// <summary>
    /// Skips the test, with the one reason, when the child could not draw offscreen for want of GL (the window
    /// host's own line says so).
    /// </summary>
    public void SkipWhenNoOffscreenGL()
    {
        const string noGL = "no offscreen GL context";
        if (Log.Contains(noGL, StringComparison.Ordinal))
            Xunit.Assert.Skip(GameDriver.SkipReason(Lines.First(l => l.Contains(noGL, StringComparison.Ordinal))));
    }

    /// <summary>How often <paramref name="text"/> was printed.</summary>
    public int Count(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int count = 0;
        for (int at = Log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = Log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
