namespace QuarnEngine.Desktop;

/// <summary>
/// One thing the window reported between two frames: a life event, or input with its data (a pointer position,
/// a mouse button or a key's scancode, wheel notches, typed text).
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int X = 0, int Y = 0, int Code = 0, float WheelX = 0, float WheelY = 0, string? Text = null);
