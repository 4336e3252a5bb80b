using System.Collections;
using QuarnEngine;

namespace QuarnCli;

/// <summary>
/// Ends a run as the command line asked: after <see cref="RunOptions.ExitAfterSeconds"/> real seconds, or when the
/// program calls <see cref="RequestExit"/>; either way through the engine's quit path, with the screenshot of the
/// last drawn frame first when one was asked for. The program returns <see cref="ExitCode"/> once its host stops.
/// </summary>
public sealed class RunControl : Behaviour
{
    private RunOptions options = new();
    private bool quitting;

    /// <summary>The exit code of the run so far: <see cref="ExitCodes.Ok"/> until an exit asked for another.</summary>
    public int ExitCode { get; private set; } = ExitCodes.Ok;

    /// <summary>Whether the run is on its way out.</summary>
    public bool Quitting => quitting;

    /// <summary>Places the control in the current world, kept across scene loads.</summary>
    public static RunControl Create(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var control = new SceneObject("RunControl") { KeepAcrossLoads = true }.AddComponent<RunControl>();
        control.options = options;
        return control;
    }

    /// <summary>Quits at the end of this frame with <paramref name="exitCode"/>; the first request wins.</summary>
    public void RequestExit(int exitCode)
    {
        if (quitting)
            return;
        quitting = true;
        ExitCode = exitCode;
        StartRoutine(QuitAfterDrawing());
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!quitting && options.ExitAfterSeconds is { } limit && (World.Current?.RealNow ?? 0) >= limit)
        {
            Log.Info($"Ending after {limit:0.##} s (--exit-after)");
            RequestExit(ExitCodes.Ok);
        }
    }

    // The screenshot is of a frame drawn in full.
    private IEnumerator QuitAfterDrawing()
    {
        yield return Wait.EndOfFrame;
        if (options.ScreenshotPath is { } path)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (ScreenCapture.CaptureToFile(path))
                    Log.Info($"Screenshot written to {path}");
                else
                    Log.Warning($"No screenshot: nothing was drawn to capture ({path})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No screenshot: cannot write {path} (--screenshot): {e.Message}");
            }
        }
        Application.Quit();
    }
}
