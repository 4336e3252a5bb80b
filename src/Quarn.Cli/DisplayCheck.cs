namespace QuarnCli;

/// <summary>Tells a user with no display what the window host will do and how to get a window.</summary>
public static class DisplayCheck
{
    /// <summary>Whether an X or Wayland display is named in the environment.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// With no display (on Linux), writes one line saying so and how to run instead; the host then draws offscreen.
    /// <paramref name="headlessOption"/> names the program's no-window option, when it has one.
    /// </summary>
    public static void Announce(string program, TextWriter output, string? headlessOption = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (HasDisplay || !OperatingSystem.IsLinux())
            return;
        string instead = headlessOption == null ? "" : $", or pass {headlessOption} to run without drawing";
        output.WriteLine($"{program}: no display (DISPLAY and WAYLAND_DISPLAY are unset), so nothing will be shown: drawing offscreen. "
            + $"To see the window run it under a virtual display (xvfb-run -a dotnet run ...){instead}.");
    }
}
