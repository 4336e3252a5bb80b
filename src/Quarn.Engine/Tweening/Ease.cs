namespace QuarnEngine.Tweening;

/// <summary>Standard easing curves by name; <see cref="Easing.Evaluate"/> computes them.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Sine, slow start.</summary>
    InSine,
    /// <summary>Sine, slow end.</summary>
    OutSine,
    /// <summary>Sine, slow start and end.</summary>
    InOutSine,
    /// <summary>Quad, slow start.</summary>
    InQuad,
    /// <summary>Quad, slow end.</summary>
    OutQuad,
    /// <summary>Quad, slow start and end.</summary>
    InOutQuad,
    /// <summary>Cubic, slow start.</summary>
    InCubic,
    /// <summary>Cubic, slow end.</summary>
    OutCubic,
    /// <summary>Cubic, slow start and end.</summary>
    InOutCubic,
    /// <summary>Quart, slow start.</summary>
    InQuart,
    /// <summary>Quart, slow end.</summary>
    OutQuart,
    /// <summary>Quart, slow start and end.</summary>
    InOutQuart,
    /// <summary>Expo, slow start.</summary>
    InExpo,
    /// <summary>Expo, slow end.</summary>
    OutExpo,
    /// <summary>Expo, slow start and end.</summary>
    InOutExpo,
    /// <summary>Back, slow start.</summary>
    InBack,
    /// <summary>Back, slow end.</summary>
    OutBack,
    /// <summary>Back, slow start and end.</summary>
    InOutBack,
    /// <summary>Elastic, slow start.</summary>
    InElastic,
    /// <summary>Elastic, slow end.</summary>
    OutElastic,
    /// <summary>Elastic, slow start and end.</summary>
    InOutElastic,
    /// <summary>Bounce, slow start.</summary>
    InBounce,
    /// <summary>Bounce, slow end.</summary>
    OutBounce,
    /// <summary>Bounce, slow start and end.</summary>
    InOutBounce,
}
