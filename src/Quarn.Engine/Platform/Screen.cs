namespace Quarn.Engine;

/// <summary>Size and density of the screen the game draws on, set by the host.</summary>
public static class Screen
{
    /// <summary>Density assumed when the host cannot tell.</summary>
    public const float DefaultDpi = 160f;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 450;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 800;

    /// <summary>Dots per inch.</summary>
    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Raised on the main thread after the size or density changed.</summary>
    public static event Action? Changed;

    /// <summary>Sets the size and density; called by hosts and by tests through them.</summary>
    public static void Set(int width, int height, float dpi)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width}x{height}");
        if (!float.IsFinite(dpi) || dpi <= 0)
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, $"{nameof(dpi)} must be positive, got {dpi}");
        bool changed = width != Width || height != Height || dpi != Dpi;
        Width = width;
        Height = height;
        Dpi = dpi;
        if (changed)
            Changed?.Invoke();
    }

    internal static void Reset()
    {
        Width = 450;
        Height = 800;
        Dpi = DefaultDpi;
        Changed = null;
    }
}
