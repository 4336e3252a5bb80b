namespace QuarnEngine;

/// <summary>Size and density of the screen one world draws on; <see cref="Screen"/> reads the current world's.</summary>
public sealed class ScreenState
{
    /// <summary>Width until a host says otherwise.</summary>
    public const int DefaultWidth = 450;

    /// <summary>Height until a host says otherwise.</summary>
    public const int DefaultHeight = 800;

    internal static readonly ScreenState Idle = new();

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch.</summary>
    public float Dpi { get; private set; } = Screen.DefaultDpi;

    /// <summary>Raised on the main thread after the size or density changed.</summary>
    public event Action? Changed;

    /// <summary>Sets the size and density; called by hosts and by tests through them.</summary>
    public void Set(int width, int height, float dpi)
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

    internal void ClearHandlers() => Changed = null;
}
