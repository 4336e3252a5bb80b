using System.Numerics;

namespace QuarnEngine;

/// <summary>
/// Touch, mouse and keyboard state of one world's current frame; <see cref="Input"/> reads the current world's.
/// Raw events fed between frames through <see cref="Feed"/> are taken in once per frame at the world's first
/// <see cref="FrameStage.Input"/> system, so every reader sees the same state for the whole frame. Main thread only.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsBefore = new bool[3];
    private readonly Touch[] touches = new Touch[1];
    private int touchCount;
    private Vector2 lastTouchPosition;

    /// <summary>Where hosts put raw input between frames.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>The mouse pointer.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame in notches; y &gt; 0 scrolls up (content moves down), x &gt; 0 scrolls right.</summary>
    public Vector2 MouseWheel { get; private set; }

    /// <summary>Characters typed this frame, in order, printable ones only; "" when none.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>True in the frame the back button (Escape on the desktop) went down.</summary>
    public bool BackButtonPressed => GetKeyDown(Key.Escape);

    /// <summary>True in the frame any key went down.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>Number of touches this frame (0 or 1 on the desktop).</summary>
    public int TouchCount => touchCount;

    /// <summary>The touches of this frame.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>Touch <paramref name="index"/> of this frame.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{nameof(index)} must be below {nameof(TouchCount)} ({touchCount})");
        return touches[index];
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => keys[KeyIndex(key)];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keys[KeyIndex(key)] && !keysBefore[KeyIndex(key)];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => !keys[KeyIndex(key)] && keysBefore[KeyIndex(key)];

    /// <summary>True while the button is held.</summary>
    public bool GetMouseButton(MouseButton button) => buttons[ButtonIndex(button)];

    /// <summary>True in the frame the button went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => buttons[ButtonIndex(button)] && !buttonsBefore[ButtonIndex(button)];

    /// <summary>True in the frame the button went up.</summary>
    public bool GetMouseButtonUp(MouseButton button) => !buttons[ButtonIndex(button)] && buttonsBefore[ButtonIndex(button)];

    internal static readonly InputState Idle = new();

    internal InputState() { }

    internal void Latch()
    {
        Array.Copy(keys, keysBefore, KeyCount);
        Array.Copy(buttons, buttonsBefore, buttons.Length);
        bool cancelled = Feed.TakeCancel();
        if (cancelled)
        {
            Array.Clear(keys);
            Array.Clear(buttons);
        }
        Feed.ApplyTransitions(keys, buttons);

        var position = Feed.Pointer;
        MouseDelta = position - MousePosition;
        MousePosition = position;
        MouseWheel = Feed.TakeWheel();
        TypedText = Feed.TakeText();

        bool any = false;
        for (int i = 1; i < KeyCount && !any; i++)
            any = keys[i] && !keysBefore[i];
        AnyKeyDown = any;

        UpdateTouch(cancelled && buttonsBefore[0]);
    }

    private void UpdateTouch(bool cancelled)
    {
        bool down = buttons[0], before = buttonsBefore[0];
        var position = MousePosition;
        TouchPhase phase;
        if (cancelled)
            phase = TouchPhase.Cancelled;
        else if (down && !before)
            phase = TouchPhase.Began;
        else if (down)
            phase = position != lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        else if (before)
            phase = TouchPhase.Ended;
        else
        {
            touchCount = 0;
            return;
        }
        var delta = phase == TouchPhase.Began ? Vector2.Zero : position - lastTouchPosition;
        touches[0] = new Touch(0, position, delta, phase);
        touchCount = 1;
        lastTouchPosition = position;
    }

    private static int KeyIndex(Key key)
    {
        if ((uint)key >= (uint)KeyCount)
            throw new ArgumentOutOfRangeException(nameof(key), key, $"{nameof(key)} is not a {nameof(Key)}");
        return (int)key;
    }

    internal static int ButtonIndex(MouseButton button)
    {
        if ((uint)button > (uint)MouseButton.Middle)
            throw new ArgumentOutOfRangeException(nameof(button), button, $"{nameof(button)} is not a {nameof(MouseButton)}");
        return (int)button;
    }
}
