namespace QuarnFramework.Utilities;

/// <summary>The gestures by name.</summary>
public enum GestureEvent
{
    /// <summary>A pinch.</summary>
    OnPinchGesture = 0,
    /// <summary>A swipe.</summary>
    OnSwipeGesture = 1,
    /// <summary>A drag.</summary>
    OnDragGesture = 2,
}
