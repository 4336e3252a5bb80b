namespace QuarnPlatform.Desktop.Device;

/// <summary>Settings of the <see cref="DesktopDevicePlugin"/>.</summary>
public sealed class DesktopDevicePluginOptions
{
    /// <summary>
    /// The backend's base address, read before each connectivity probe (it may change at start-up). Null or not
    /// an http(s) address: connectivity is whether any network interface is up.
    /// </summary>
    public Func<string?>? BackendAddress { get; init; }

    /// <summary>Game seconds between connectivity probes.</summary>
    public double ProbePeriodSeconds { get; init; } = 5;

    /// <summary>
    /// Game seconds after a probe that reached the backend before the next one; null: <see cref="ProbePeriodSeconds"/>.
    /// Longer than that, an idle app reached its backend every few seconds only to hear it is still there, while
    /// a backend gone is still probed for again at the shorter period.
    /// </summary>
    public double? ReachableProbePeriodSeconds { get; init; }

    /// <summary>How long a probe waits for the backend's answer.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Shows alerts and notices; null logs them and closes alerts at once (a <see cref="HeadlessAlertPresenter"/> with <see cref="HeadlessAlertPresenter.AutoDismiss"/>).</summary>
    public IAlertPresenter? Presenter { get; init; }

    /// <summary>Where shared text goes; null uses the system clipboard.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Restarts the app (see <see cref="ProcessRestart.RestartAndQuit"/>); null: restart is not available.</summary>
    public Action? RestartHook { get; init; }

    /// <summary>
    /// The OS version number the desktop answers, standing for the Android API level the app reads (the web view
    /// needs one above 20); the kernel's version number is not an API level.
    /// </summary>
    public int ApiLevel { get; init; } = 34;

    /// <summary>Folders searched for installed games' application entries; null uses the desktop's usual ones.</summary>
    public IReadOnlyList<string>? ApplicationFolders { get; init; }
}
