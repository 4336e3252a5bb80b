/*
 * Gives the device tests something to assert on. Each handler appends its own name and string
 * argument to Received, and tests read the values back by name through Of. Alert clicks and
 * resumes do more, as they also use the Wrapper when one is set.
 */
using QuarnEngine;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

/// <summary>Stands for the scene root "Main": records every device message it receives, by name.</summary>
public sealed class MainRecorder : Behaviour
{
    public List<(string Name, string Value)> Received { get; } = [];
    public NativeWrapper? Wrapper { get; set; }
    public List<bool> FromBackgroundOnResume { get; } = [];

    /// <summary>
    /// Returns a copy in order of arrival, so a result kept by a test does not grow; call again to
    /// see newer messages. An unknown name gives an empty list.
    /// </summary>
    public IReadOnlyList<string> Of(string name) => Received.Where(m => m.Name == name).Select(m => m.Value).ToList();

    protected override void OnPause(bool paused)
    {
        // Samples the flag during the resume itself, before a test can clear it. Pausing records
        // nothing.
        if (!paused && Wrapper != null)
            FromBackgroundOnResume.Add(Wrapper.IsFromBackground());
    }

    public void OnInternetAvailabilityChanged(string value) => Received.Add((nameof(OnInternetAvailabilityChanged), value));

    public void OnNativeAlertClicked(string value)
    {
        Received.Add((nameof(OnNativeAlertClicked), value));
        // Only "1" lowers the alert flag; another value is recorded and leaves it up.
        if (value == "1" && Wrapper != null)
            Wrapper.nativeAlertShowing = false;
    }

    public void OnBackButtonPressed(string value) => Received.Add((nameof(OnBackButtonPressed), value));
    public void OnShareSuccess(string value) => Received.Add((nameof(OnShareSuccess), value));
    public void OnShareFailed(string value) => Received.Add((nameof(OnShareFailed), value));
    public void OnPermissionRequested(string value) => Received.Add((nameof(OnPermissionRequested), value));
    public void OnReceivedLocalNotification(string value) => Received.Add((nameof(OnReceivedLocalNotification), value));
    public void OnReceivedSilentPush(string value) => Received.Add((nameof(OnReceivedSilentPush), value));
    public void OnReceiveURLScheme(string value) => Received.Add((nameof(OnReceiveURLScheme), value));
    public void OnPlatformServiceSignedIn(string value) => Received.Add((nameof(OnPlatformServiceSignedIn), value));
    public void OnGoogleCloudSaveFinished(string value) => Received.Add((nameof(OnGoogleCloudSaveFinished), value));
}
