using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// Keeps the system's GL and EGL libraries loaded for the life of the process. SDL unloads them when a window
/// host closes and loads them again for the next one, while MonoGame keeps the GL entry points it read the first
/// time; with Mesa the second start then jumps into freed code. Holding one reference avoids the reload.
/// </summary>
internal static class GlLibraries
{
    private static readonly Lock gate = new();
    [ProcessLifetime("the libraries stay loaded until the process ends; loading them again is what this prevents")]
    private static bool pinned;

    public static void Pin()
    {
        lock (gate)
        {
            if (pinned || !OperatingSystem.IsLinux())
                return;
            pinned = true;
            foreach (var name in (ReadOnlySpan<string>)["libEGL.so.1", "libGL.so.1"])
            {
                // a missing library is reported later, by SDL, with the reason it needed it
                NativeLibrary.TryLoad(name, out _);
            }
        }
    }
}
