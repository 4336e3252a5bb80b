using System.Numerics;
using QuarnEngine;

namespace QuarnFramework.Utilities;

/// <summary>
/// Turns the engine's touches into calls on registered listeners: start, move, hold, stop and click to
/// <see cref="InputListener"/>s, drag and swipe vectors to <see cref="GestureListener"/>s. No thresholds: every
/// touch that ends is a click and a swipe, and every frame a touch rests is a hold. Viewport coordinates are the
/// screen position divided by the screen size (0 to 1, the same axes as the screen). Main thread, once a frame.
/// </summary>
public class InputManager
{
    private readonly List<InputListener> inputListeners = [];
    private readonly List<GestureListener> gestureListeners = [];

    /// <summary>Where the current touch began, in viewport coordinates.</summary>
    public Vector2 startPoint;

    /// <summary>The last seen touch position, in screen pixels.</summary>
    public Vector2 midPoint;

    /// <summary>Where the last touch ended, in viewport coordinates.</summary>
    public Vector2 endPoint;

    /// <summary>Nothing to do.</summary>
    public void Init()
    {
    }

    /// <summary>The per-frame step: the touches of this frame.</summary>
    public void Update() => HandleSingleTouchEvent();

    /// <summary>Adds <paramref name="l"/> unless it is registered already.</summary>
    public void RegisterInputListener(InputListener l)
    {
        ArgumentNullException.ThrowIfNull(l);
        if (!inputListeners.Contains(l))
            inputListeners.Add(l);
    }

    /// <summary>Adds <paramref name="l"/> unless it is registered already.</summary>
    public void RegisterGestureListener(GestureListener l)
    {
        ArgumentNullException.ThrowIfNull(l);
        if (!gestureListeners.Contains(l))
            gestureListeners.Add(l);
    }

    /// <summary>Each current touch by its phase; a cancelled touch raises nothing.</summary>
    public void HandleSingleTouchEvent()
    {
        foreach (var touch in Input.Touches)
        {
            var position = touch.Position;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    RecordStartPoint(position);
                    foreach (var l in inputListeners)
                        l.OnStartDrag(position);
                    break;
                case TouchPhase.Moved:
                    RecordMidPoint(position);
                    foreach (var l in inputListeners)
                        l.OnMoveDrag(position);
                    break;
                case TouchPhase.Stationary:
                    foreach (var l in inputListeners)
                        l.OnHold(position);
                    break;
                case TouchPhase.Ended:
                    RecordEndPoint(position);
                    foreach (var l in inputListeners)
                    {
                        l.OnStopDrag(position);
                        l.OnClick(position);
                    }
                    break;
            }
        }
    }

    /// <summary>Nothing: one touch is reported at a time.</summary>
    public void HandleMultiTouchEvent()
    {
    }

    /// <summary>The mouse as the touch (for desktop use; not part of the per-frame step).</summary>
    public void HandleMouseEvent()
    {
        var position = Input.MousePosition;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            RecordStartPoint(position);
            foreach (var l in inputListeners)
                l.OnStartDrag(position);
        }
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            RecordEndPoint(position);
            foreach (var l in inputListeners)
            {
                l.OnStopDrag(position);
                l.OnClick(position);
            }
        }
        if (Input.GetMouseButton(MouseButton.Left))
        {
            RecordMidPoint(position);
            foreach (var l in inputListeners)
            {
                l.OnMoveDrag(position);
                l.OnHold(position);
            }
        }
    }

    /// <summary>A touch began at <paramref name="v"/> (screen pixels).</summary>
    public void RecordStartPoint(Vector2 v)
    {
        startPoint = ToViewport(v);
        midPoint = v;
    }

    /// <summary>A touch moved to <paramref name="v"/>: reports the move as fractions of the screen size.</summary>
    public void RecordMidPoint(Vector2 v)
    {
        var delta = (v - midPoint) / ScreenSize;
        midPoint = v;
        foreach (var g in gestureListeners)
            g.OnDragGesture(delta);
    }

    /// <summary>A touch ended at <paramref name="v"/>: reports the swipe from where it began.</summary>
    public void RecordEndPoint(Vector2 v)
    {
        endPoint = ToViewport(v);
        var swipe = endPoint - startPoint;
        foreach (var g in gestureListeners)
            g.OnSwipeGesture(swipe);
    }

    private static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    private static Vector2 ToViewport(Vector2 screen) => screen / ScreenSize;
}
