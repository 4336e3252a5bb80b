using System.Numerics;

namespace QuarnEngine;

/// <summary>
/// Touch, mouse and keyboard state of the current world's frame (<see cref="World.Input"/>). Hosts feed raw events
/// between frames through <see cref="Feed"/>; they are taken in once per frame at <see cref="FrameStage.Input"/>.
/// Positions are screen pixels, origin top-left, y down. The left mouse button is the single touch (finger 0) and
/// Escape is the device's back button. A thread that runs no world reads no input. Main thread only.
/// </summary>
public static class Input
{
    private static InputState State => World.Current?.Input ?? InputState.Idle;

    /// <summary>Where hosts put raw input between frames: the current world's feed.</summary>
    public static InputFeed Feed => World.Require().Input.Feed;

    /// <summary>The mouse pointer.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>How far the mouse moved since the last frame.</summary>
    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>Wheel movement this frame in notches; y &gt; 0 scrolls up (content moves down), x &gt; 0 scrolls right.</summary>
    public static Vector2 MouseWheel => State.MouseWheel;

    /// <summary>Characters typed this frame, in order, printable ones only; "" when none.</summary>
    public static string TypedText => State.TypedText;

    /// <summary>True in the frame the back button (Escape on the desktop) went down.</summary>
    public static bool BackButtonPressed => State.BackButtonPressed;

    /// <summary>True in the frame any key went down.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>Number of touches this frame (0 or 1 on the desktop).</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>The touches of this frame.</summary>
    public static ReadOnlySpan<Touch> Touches => State.Touches;

    /// <summary>Touch <paramref name="index"/> of this frame.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>True while the button is held.</summary>
    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    /// <summary>True in the frame the button went up.</summary>
    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);
}
