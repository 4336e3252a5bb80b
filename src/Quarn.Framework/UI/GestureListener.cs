using System.Numerics;

namespace QuarnFramework.Utilities;

/// <summary>Receives normalised gestures from the <see cref="InputManager"/>.</summary>
public interface GestureListener
{
    /// <summary>Part of the contract; never raised.</summary>
    void OnPinchGesture(Vector2 center, float value);

    /// <summary>A touch ended: where it ended minus where it began, in viewport units (0 to 1 across the screen).</summary>
    void OnSwipeGesture(Vector2 delta);

    /// <summary>A touch moved: the move in fractions of the screen's width and height.</summary>
    void OnDragGesture(Vector2 delta);
}
