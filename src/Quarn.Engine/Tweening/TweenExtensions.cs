using System.Numerics;
using QuarnEngine.UI;

namespace QuarnEngine.Tweening;

/// <summary>One-line tweens of the usual properties, over <see cref="Tweens.To"/>; each starts from the current value.</summary>
public static class TweenExtensions
{
    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(transform, new Vector4(transform.LocalScale, 0), new Vector4(to, 0), duration, ease,
            static (o, v) => ((Transform)o).LocalScale = new Vector3(v.X, v.Y, v.Z));

    /// <summary>Local scale to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration, Ease ease = Tweens.DefaultEase) =>
        transform.TweenScale(new Vector3(to), duration, ease);

    /// <summary>Local position to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(transform, new Vector4(transform.LocalPosition, 0), new Vector4(to, 0), duration, ease,
            static (o, v) => ((Transform)o).LocalPosition = new Vector3(v.X, v.Y, v.Z));

    /// <summary>Local x position to <paramref name="to"/>; y and z stay free for other tweens.</summary>
    public static Tween TweenLocalPositionX(this Transform transform, float to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(transform, new Vector4(transform.LocalPosition.X, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease,
            static (o, v) =>
            {
                var t = (Transform)o;
                var p = t.LocalPosition;
                t.LocalPosition = p with { X = v.X };
            });

    /// <summary>Local y position to <paramref name="to"/>; x and z stay free for other tweens.</summary>
    public static Tween TweenLocalPositionY(this Transform transform, float to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(transform, new Vector4(transform.LocalPosition.Y, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease,
            static (o, v) =>
            {
                var t = (Transform)o;
                var p = t.LocalPosition;
                t.LocalPosition = p with { Y = v.X };
            });

    /// <summary>Rotation about z to <paramref name="degrees"/>, turning the shortest way (at most 180 degrees).</summary>
    public static Tween TweenRotationZ(this Transform transform, float degrees, float duration, Ease ease = Tweens.DefaultEase)
    {
        float from = transform.LocalRotationZ;
        // the turn in (-180, 180]: a half turn goes counter-clockwise
        float back = (180 - (degrees - from)) % 360;
        float delta = 180 - (back < 0 ? back + 360 : back);
        return Tweens.To(transform, new Vector4(from, 0, 0, 0), new Vector4(from + delta, 0, 0, 0), duration, ease,
            static (o, v) => ((Transform)o).LocalRotationZ = v.X);
    }

    /// <summary>Anchored position to <paramref name="to"/>.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(rect, new Vector4(rect.AnchoredPosition, 0, 0), new Vector4(to, 0, 0), duration, ease,
            static (o, v) => ((RectTransform)o).AnchoredPosition = new Vector2(v.X, v.Y));

    /// <summary>Colour (alpha included) of an image, label or rich label to <paramref name="to"/>.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(graphic, ToVector(graphic.Color), ToVector(to), duration, ease,
            static (o, v) => ((Graphic)o).Color = new Color(v.X, v.Y, v.Z, v.W));

    /// <summary>Alpha of a graphic's colour to <paramref name="to"/>; the other channels stay free.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(graphic, new Vector4(graphic.Color.A, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease,
            static (o, v) => ((Graphic)o).Alpha = v.X);

    /// <summary>A canvas group's alpha to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration, Ease ease = Tweens.DefaultEase) =>
        Tweens.To(group, new Vector4(group.Alpha, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease,
            static (o, v) => ((CanvasGroup)o).Alpha = v.X);

    /// <summary>Stops every tween of <paramref name="target"/> (see <see cref="Tweens.Kill"/>).</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tweens.Kill(target, complete);

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
