namespace QuarnEngine;

/// <summary>Points of the frame where engine systems (input, tweens, layout, drawing) plug in.</summary>
public enum FrameStage
{
    /// <summary>After main-thread work ran: read input and send pointer events.</summary>
    Input,
    /// <summary>After routines resumed: advance tweens.</summary>
    Animation,
    /// <summary>After LateUpdate: lay out and draw.</summary>
    Render,
    /// <summary>Just before the GUI pass of the behaviours.</summary>
    GuiBegin,
    /// <summary>Just after the GUI pass of the behaviours.</summary>
    GuiEnd,
}
