using System.Numerics;

namespace QuarnFramework.Utilities;

/// <summary>Receives per-touch events from the <see cref="InputManager"/>, each with the touch position in screen pixels.</summary>
public interface InputListener
{
    /// <summary>A touch ended (every ended touch is a click).</summary>
    void OnClick(Vector2 position);

    /// <summary>Part of the contract; never raised.</summary>
    void OnDoubleClick(Vector2 position);

    /// <summary>A touch rests this frame.</summary>
    void OnHold(Vector2 position);

    /// <summary>A touch began.</summary>
    void OnStartDrag(Vector2 position);

    /// <summary>A touch moved this frame.</summary>
    void OnMoveDrag(Vector2 position);

    /// <summary>A touch ended.</summary>
    void OnStopDrag(Vector2 position);
}
