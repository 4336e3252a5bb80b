using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnSamples.Gallery;

/// <summary>Turns its rectangle by a third of a turn at a time, forever, each step eased.</summary>
internal sealed class Spinner : UiBehaviour
{
    protected override void Start() => Step();

    private void Step() => RectTransform.TweenRotationZ(RectTransform.LocalRotationZ - 120, 0.9f, Ease.InOutBack).OnComplete(Step);
}
