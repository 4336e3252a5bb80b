namespace QuarnEngine.Desktop;

/// <summary>What a <see cref="WindowEvent"/> is.</summary>
internal enum WindowEventKind
{
    Close,

    /// <summary>The window's picture was damaged or resized and must be shown again.</summary>
    Exposed,
    Minimized,
    Restored,
    FocusGained,
    FocusLost,
    PointerMoved,
    ButtonDown,
    ButtonUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}
