namespace Quarn.Engine.Desktop;

/// <summary>What a <see cref="WindowEvent"/> is.</summary>
internal enum WindowEventKind
{
    Close,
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
