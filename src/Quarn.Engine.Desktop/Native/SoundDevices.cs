namespace QuarnEngine.Desktop.Native;

/// <summary>
/// Tells whether the machine has anything OpenAL Soft could play to, so that a machine without one gets its
/// null driver (real-time audio into nothing) instead of failing to open a device.
/// </summary>
internal static class SoundDevices
{
    /// <summary>
    /// True when a sound server socket or an ALSA playback device exists. <paramref name="deviceFolder"/> and
    /// <paramref name="runtimeFolder"/> default to /dev/snd and $XDG_RUNTIME_DIR.
    /// </summary>
    public static bool Present(string deviceFolder = "/dev/snd", string? runtimeFolder = null, string? pulseServer = null)
    {
        pulseServer ??= Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(pulseServer))
            return true;
        runtimeFolder ??= Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeFolder)
            && (File.Exists(Path.Combine(runtimeFolder, "pulse", "native")) || File.Exists(Path.Combine(runtimeFolder, "pipewire-0"))))
            return true;
        try
        {
            // playback devices are named pcmC<card>D<device>p
            return Directory.Exists(deviceFolder)
                && Directory.EnumerateFileSystemEntries(deviceFolder, "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Sets ALSOFT_DRIVERS=null for this process when it is unset and no sound device exists.</summary>
    public static void UseNullDriverWhenSilent()
    {
        if (!string.IsNullOrEmpty(NativeEnvironment.Get("ALSOFT_DRIVERS")) || Present())
            return;
        NativeEnvironment.Set("ALSOFT_DRIVERS", "null", overwrite: false);
        Log.Info("no sound device: audio plays into OpenAL Soft's null driver");
    }
}
