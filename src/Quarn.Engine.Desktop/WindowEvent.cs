namespace Quarn.Engine.Desktop;

/// <summary>What the window told the host between two frames.</summary>
internal enum WindowEvent
{
    Close,
    Minimized,
    Restored,
    FocusGained,
    FocusLost,
}
