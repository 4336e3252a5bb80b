namespace QuarnFramework.Utilities;

/// <summary>The per-touch events by name.</summary>
public enum InputEvent
{
    /// <summary>A click.</summary>
    OnClick = 0,
    /// <summary>A double click.</summary>
    OnDoubleClick = 1,
    /// <summary>A hold.</summary>
    OnHold = 2,
    /// <summary>A drag began.</summary>
    OnStartDrag = 3,
    /// <summary>A drag ended.</summary>
    OnStopDrag = 4,
    /// <summary>A drag moved.</summary>
    OnMoveDrag = 5,
}
