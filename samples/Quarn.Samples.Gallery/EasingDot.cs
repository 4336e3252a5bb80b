using System.Collections;
using System.Numerics;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnSamples.Gallery;

/// <summary>Runs a dot along its lane with one easing, there and back, with a short rest at each end.</summary>
internal sealed class EasingDot : UiBehaviour
{
    private const float Left = 118, DotSize = 20, Duration = 1.6f;
    private static readonly WaitSeconds rest = Wait.Seconds(0.5f);
    private bool there;

    public Ease Ease { get; set; }

    protected override void Start() => Go();

    private void Go()
    {
        var row = RectTransform.Parent as RectTransform;
        float travel = MathF.Max(0, (row?.Rect.Width ?? 0) - Left - 6 - DotSize);
        there = !there;
        RectTransform.TweenAnchoredPosition(new Vector2(there ? Left + travel : Left, RectTransform.AnchoredPosition.Y), Duration, Ease)
            .OnComplete(() => StartRoutine(Rest()));
    }

    private IEnumerator Rest()
    {
        yield return rest;
        Go();
    }
}
