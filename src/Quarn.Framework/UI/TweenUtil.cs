using System.Numerics;
using QuarnEngine;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnFramework.UI;

/// <summary>
/// Two-phase bounces on UI elements: the value goes to an overshoot, then settles on its end value, each phase
/// with its own share of the duration and its own easing; the callback runs when the second phase ends. Each
/// phase is one tween of the engine; nothing already running on the target is stopped. Main thread only.
/// </summary>
public static class TweenUtil
{
    // phase shares of the duration and easings, as (flag true, flag false)
    private static readonly Phases ScaleRect = new(0.6f, 0.4f, Ease.OutCubic, Ease.Linear, 0.4f, 0.6f, Ease.Linear, Ease.InCubic);
    private static readonly Phases Rotate = new(0.8f, 0.2f, Ease.OutCubic, Ease.Linear, 0.4f, 0.6f, Ease.Linear, Ease.InCubic);
    private static readonly Phases ColorOnly = new(0.6f, 0.4f, Ease.OutCubic, Ease.InCubic, 0.4f, 0.6f, Ease.InCubic, Ease.OutCubic);
    private static readonly Phases ScaleColor = new(0.6f, 0.4f, Ease.OutCubic, Ease.InCubic, 0.4f, 0.6f, Tweens.DefaultEase, Tweens.DefaultEase);
    private static readonly Phases ScaleTransform = new(0.6f, 0.4f, Ease.OutCubic, Ease.Linear, 0.4f, 0.6f, Ease.Linear, Ease.OutCubic);
    private static readonly Phases Move = new(0.5f, 0.5f, Ease.OutCubic, Ease.Linear, 0.5f, 0.5f, Ease.Linear, Ease.OutCubic);
    private static readonly Phases MoveAxis = new(0.6f, 0.4f, Ease.OutCubic, Ease.Linear, 0.4f, 0.6f, Ease.Linear, Ease.OutCubic);

    /// <summary>
    /// Scales <paramref name="rect"/> from <paramref name="start"/> to <paramref name="bounce"/>, then to
    /// <paramref name="end"/>: 0.6 d OutCubic then 0.4 d Linear when <paramref name="isScaleUp"/>, else 0.4 d Linear
    /// then 0.6 d InCubic. <paramref name="bounceCallback"/> runs between the phases.
    /// </summary>
    public static void AnimateScaleBounce(RectTransform rect, Vector3 start, Vector3 bounce, Vector3 end, float duration, bool isScaleUp, Action? callback, Action? bounceCallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.LocalScale = start;
        var p = ScaleRect.For(isScaleUp, duration);
        rect.TweenScale(bounce, p.FirstDuration, p.FirstEase).OnComplete(() =>
        {
            bounceCallback?.Invoke();
            rect.TweenScale(end, p.SecondDuration, p.SecondEase).OnComplete(callback);
        });
    }

    /// <summary>
    /// Turns <paramref name="rect"/> about z (degrees, the shortest way) from <paramref name="start"/> to
    /// <paramref name="bounce"/>, then to <paramref name="end"/>: 0.8 d OutCubic then 0.4 d Linear when
    /// <paramref name="isScaleUp"/>, else 0.2 d Linear then 0.6 d InCubic.
    /// </summary>
    public static void AnimateRotateBounce(RectTransform rect, float start, float bounce, float end, float duration, bool isScaleUp, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.LocalEulerAngles = new Vector3(0, 0, start);
        var p = Rotate.For(isScaleUp, duration);
        rect.TweenRotationZ(bounce, p.FirstDuration, p.FirstEase).OnComplete(() =>
            rect.TweenRotationZ(end, p.SecondDuration, p.SecondEase).OnComplete(callback));
    }

    /// <summary>
    /// Colours <paramref name="rt"/> to <paramref name="bounce"/>, then to <paramref name="end"/>: 0.6 d OutCubic
    /// then 0.4 d InCubic when <paramref name="isScaleUp"/>, else 0.4 d InCubic then 0.6 d OutCubic.
    /// </summary>
    public static void AnimateColorBounce(Image rt, Color bounce, Color end, float duration, bool isScaleUp, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var p = ColorOnly.For(isScaleUp, duration);
        rt.TweenColor(bounce, p.FirstDuration, p.FirstEase).OnComplete(() =>
            rt.TweenColor(end, p.SecondDuration, p.SecondEase).OnComplete(callback));
    }

    /// <summary>
    /// Scales <paramref name="scaleRT"/> (from <paramref name="start"/>) and colours the image
    /// <paramref name="colorRT"/> (from <paramref name="colorEnd"/>) together: to the bounce values in 0.6 d
    /// OutCubic (flag true) or 0.4 d InCubic (false), then to the end values in the rest of d with the default
    /// easing. The colour tween drives the phases.
    /// </summary>
    public static void AnimateScaleColorBounceImage(RectTransform scaleRT, Image colorRT, Vector3 start, Vector3 bounce, Vector3 end, Color colorBounce, Color colorEnd, float duration, bool isScaleUp, Action? callback) =>
        ScaleColorBounce(scaleRT, colorRT, start, bounce, end, colorBounce, colorEnd, duration, isScaleUp, callback);

    /// <summary>As <see cref="AnimateScaleColorBounceImage"/>, colouring a plain text label.</summary>
    public static void AnimateScaleColorBounceText(RectTransform scaleRT, Label colorRT, Vector3 start, Vector3 bounce, Vector3 end, Color colorBounce, Color colorEnd, float duration, bool isScaleUp, Action? callback) =>
        ScaleColorBounce(scaleRT, colorRT, start, bounce, end, colorBounce, colorEnd, duration, isScaleUp, callback);

    /// <summary>As <see cref="AnimateScaleColorBounceImage"/>, colouring a rich text label.</summary>
    public static void AnimateScaleColorBounceRichText(RectTransform scaleRT, RichLabel colorRT, Vector3 start, Vector3 bounce, Vector3 end, Color colorBounce, Color colorEnd, float duration, bool isScaleUp, Action? callback) =>
        ScaleColorBounce(scaleRT, colorRT, start, bounce, end, colorBounce, colorEnd, duration, isScaleUp, callback);

    /// <summary>
    /// Scales any transform from <paramref name="start"/> to <paramref name="bounce"/>, then to <paramref name="end"/>:
    /// 0.6 d OutCubic then 0.4 d Linear when <paramref name="isBounceUp"/>, else 0.4 d Linear then 0.6 d OutCubic.
    /// </summary>
    public static void AnimateScaleBounce(Transform trans, Vector3 start, Vector3 bounce, Vector3 end, float duration, bool isBounceUp, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.LocalScale = start;
        var p = ScaleTransform.For(isBounceUp, duration);
        trans.TweenScale(bounce, p.FirstDuration, p.FirstEase).OnComplete(() =>
            trans.TweenScale(end, p.SecondDuration, p.SecondEase).OnComplete(callback));
    }

    /// <summary>
    /// Moves <paramref name="rect"/>'s local position (z 0) to <paramref name="bounce"/>, then to <paramref name="end"/>,
    /// half of d each: OutCubic then Linear when <paramref name="isBounceUp"/>, else Linear then OutCubic.
    /// </summary>
    public static void AnimateMoveBounce(RectTransform rect, Vector2 bounce, Vector2 end, float duration, bool isBounceUp, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var p = Move.For(isBounceUp, duration);
        rect.TweenLocalPosition(new Vector3(bounce, 0), p.FirstDuration, p.FirstEase).OnComplete(() =>
            rect.TweenLocalPosition(new Vector3(end, 0), p.SecondDuration, p.SecondEase).OnComplete(callback));
    }

    /// <summary>
    /// Moves <paramref name="rect"/>'s local x to <paramref name="bounceX"/>, then to <paramref name="endX"/>: 0.6 d
    /// OutCubic then 0.4 d Linear when <paramref name="isBounceUp"/>, else 0.4 d Linear then 0.6 d OutCubic.
    /// </summary>
    public static void AnimateMoveBounceX(RectTransform rect, float bounceX, float endX, float duration, bool isBounceUp, Action? callback)
    {
        var p = MoveAxis.For(isBounceUp, duration);
        MoveX(rect, bounceX, endX, p.FirstDuration, p.SecondDuration, p.FirstEase, p.SecondEase, callback);
    }

    /// <summary>As the other form, with the two phase durations given: <paramref name="duration1"/>, then <paramref name="duration2"/>.</summary>
    public static void AnimateMoveBounceX(RectTransform rect, float bounceX, float endX, float duration1, float duration2, bool isBounceUp, Action? callback)
    {
        var p = MoveAxis.For(isBounceUp, 1);
        MoveX(rect, bounceX, endX, duration1, duration2, p.FirstEase, p.SecondEase, callback);
    }

    /// <summary>
    /// Moves <paramref name="rect"/>'s local y to <paramref name="bounceY"/>, then to <paramref name="endY"/>: 0.6 d
    /// OutCubic then 0.4 d Linear when <paramref name="isBounceUp"/>, else 0.4 d Linear then 0.6 d OutCubic.
    /// </summary>
    public static void AnimateMoveBounceY(RectTransform rect, float bounceY, float endY, float duration, bool isBounceUp, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var p = MoveAxis.For(isBounceUp, duration);
        rect.TweenLocalPositionY(bounceY, p.FirstDuration, p.FirstEase).OnComplete(() =>
            rect.TweenLocalPositionY(endY, p.SecondDuration, p.SecondEase).OnComplete(callback));
    }

    private static void MoveX(RectTransform rect, float bounceX, float endX, float first, float second, Ease firstEase, Ease secondEase, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.TweenLocalPositionX(bounceX, first, firstEase).OnComplete(() =>
            rect.TweenLocalPositionX(endX, second, secondEase).OnComplete(callback));
    }

    private static void ScaleColorBounce(RectTransform scaleRT, Graphic colorRT, Vector3 start, Vector3 bounce, Vector3 end, Color colorBounce, Color colorEnd, float duration, bool isScaleUp, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(scaleRT);
        ArgumentNullException.ThrowIfNull(colorRT);
        scaleRT.LocalScale = start;
        colorRT.Color = colorEnd;
        var p = ScaleColor.For(isScaleUp, duration);
        scaleRT.TweenScale(bounce, p.FirstDuration, p.FirstEase);
        colorRT.TweenColor(colorBounce, p.FirstDuration, p.FirstEase).OnComplete(() =>
        {
            scaleRT.TweenScale(end, p.SecondDuration, p.SecondEase);
            colorRT.TweenColor(colorEnd, p.SecondDuration, p.SecondEase).OnComplete(callback);
        });
    }

    private readonly record struct Phase(float FirstDuration, Ease FirstEase, float SecondDuration, Ease SecondEase);

    private sealed record Phases(float FirstUp, float FirstDown, Ease FirstEaseUp, Ease FirstEaseDown, float SecondUp, float SecondDown, Ease SecondEaseUp, Ease SecondEaseDown)
    {
        public Phase For(bool up, float duration) => up
            ? new Phase(FirstUp * duration, FirstEaseUp, SecondUp * duration, SecondEaseUp)
            : new Phase(FirstDown * duration, FirstEaseDown, SecondDown * duration, SecondEaseDown);
    }
}
