namespace QuarnEngine;

/// <summary>
/// Size and density of the screen the current world draws on (<see cref="World.Screen"/>), set by its host.
/// A thread that runs no world reads the defaults.
/// </summary>
public static class Screen
{
    /// <summary>Density assumed when the host cannot tell.</summary>
    public const float DefaultDpi = 160f;

    private static ScreenState State => World.Current?.Screen ?? ScreenState.Idle;

    /// <summary>Width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>Dots per inch.</summary>
    public static float Dpi => State.Dpi;

    /// <summary>Raised on the main thread after the size or density of the current world's screen changed.</summary>
    public static event Action? Changed
    {
        add => World.Require().Screen.Changed += value;
        remove
        {
            if (World.Current is { } world)
                world.Screen.Changed -= value;
        }
    }

    /// <summary>Sets the size and density of the current world's screen; called by hosts and by tests through them.</summary>
    public static void Set(int width, int height, float dpi) => World.Require().Screen.Set(width, height, dpi);
}
