namespace QuarnEngine.Desktop.Rendering;

/// <summary>How a frame that changed a region is shown on the window.</summary>
internal enum RegionPresent
{
    /// <summary>Every frame is drawn whole to the back buffer and swapped.</summary>
    Whole,

    /// <summary>The region is drawn to the back buffer and copied from there to the window (GLX_MESA_copy_sub_buffer).</summary>
    BackBufferCopy,

    /// <summary>The region's pixels are read from the frame and put on the X window.</summary>
    WindowImage,
}
