namespace QuarnEngine.UI;

/// <summary>How <see cref="ScaleMode.ScaleWithScreenSize"/> weighs width and height.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/> in log space.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller ratio: the whole reference area stays visible.</summary>
    Expand,
    /// <summary>The larger ratio: the reference area covers the screen.</summary>
    Shrink,
}
