using QuarnEngine;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The process's last word: an exception nothing caught, on any thread, goes to the crash reporter composed last
/// and is on disk before the runtime ends the process. The collector sends it at the next start.
/// </summary>
public static class FatalCrashes
{
    private static DesktopCrashReporter? reporter;

    static FatalCrashes()
    {
        ClassState.Register(typeof(FatalCrashes), Reset);
        // once a process: the handler looks up the reporter of the moment
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Makes <paramref name="crashReporter"/> the one that hears of an exception that ends the process.</summary>
    public static void ReportTo(DesktopCrashReporter crashReporter) => reporter = crashReporter ?? throw new ArgumentNullException(nameof(crashReporter));

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception exception)
            return;
        try
        {
            reporter?.ReportFatal(exception);
        }
        catch (IOException)
        {
            // the disk refused the report too: nothing more can be done on the way out
        }
    }

    internal static void Reset() => reporter = null;
}
