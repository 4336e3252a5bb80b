namespace QuarnEngine;

/// <summary>A mouse button.</summary>
public enum MouseButton
{
    /// <summary>The primary button; on the desktop it is also the single touch.</summary>
    Left,
    /// <summary>The secondary button.</summary>
    Right,
    /// <summary>The wheel button.</summary>
    Middle,
}
