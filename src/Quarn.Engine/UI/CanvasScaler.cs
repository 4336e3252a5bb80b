using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>Sets the scale of the <see cref="Canvas"/> on its object from the screen size.</summary>
public sealed class CanvasScaler : UiBehaviour
{
    private Vector2 referenceResolution = new(800, 600);
    private float match;
    private float constantScale = 1;

    /// <summary>Constant or screen-relative scale.</summary>
    public ScaleMode Mode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(ReferenceResolution)} must be positive, got {value}");
            referenceResolution = value;
        }
    }

    /// <summary>How width and height are weighed.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, values between blend them in log space; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => constantScale;
        set
        {
            if (!(value > 0 && float.IsFinite(value)))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(ConstantScale)} must be positive, got {value}");
            constantScale = value;
        }
    }

    /// <summary>The canvas scale for a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float ComputeScale(int width, int height)
    {
        if (Mode == ScaleMode.ConstantPixelSize)
            return constantScale;
        float wr = width / referenceResolution.X, hr = height / referenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(wr), MathF.Log2(hr), match)),
        };
    }
}
