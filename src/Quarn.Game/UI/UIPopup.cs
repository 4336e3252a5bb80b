using System.Numerics;
using QuarnEngine.Tweening;
using QuarnEngine.UI;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// Base of the game's dialogs: the body scales up from 40 % with an overshoot to 105 % and back down when
/// closed, over a dimming cover.
/// </summary>
public class UIPopup : AnimatedUI
{
    /// <summary>Seconds of the show animation.</summary>
    public const float POPUP_SHOW_DURATION = 0.22f;

    /// <summary>Seconds of the hide animation.</summary>
    public const float POPUP_HIDE_DURATION = 0.2f;

    /// <summary>The body's scale when hidden.</summary>
    public Vector3 start_size = new(0.4f);

    /// <summary>The overshoot scale.</summary>
    public Vector3 bounce_size = new(1.05f);

    private float shownScale = 1;

    /// <inheritdoc />
    protected override string Kind => "popup";

    /// <inheritdoc />
    protected override float CoverAlpha => 0.55f;

    /// <summary>Draws this popup above its sibling popups.</summary>
    public void SetAsLastSibling() => (rectTrans ?? RectTransform).SetAsLastSibling();

    /// <inheritdoc />
    protected override void Report(bool shown) => Manager.NotifyPopupStateChange(this, shown);

    /// <inheritdoc />
    protected override void AnimateIn(RectTransform body, Action done)
    {
        // a card larger than a small screen opens smaller, with its margin, instead of running off the edges, and
        // scrolls where it would otherwise have to shrink under a readable size
        float fit = shownScale = ScreenFit.Fit(RectTransform, body, ScreenFit.POPUP_MARGIN);
        body.LocalScale = start_size * fit;
        TweenUtil.AnimateScaleBounce(body, start_size * fit, bounce_size * fit, Vector3.One * fit, POPUP_SHOW_DURATION, true, done, null);
    }

    /// <inheritdoc />
    protected override void AnimateOut(RectTransform body, Action done)
    {
        // the card closes from the size and place it opened at (and was perhaps scrolled to)
        float fit = shownScale;
        TweenUtil.AnimateScaleBounce(body, Vector3.One * fit, bounce_size * fit, start_size * fit, POPUP_HIDE_DURATION, false, done, null);
    }

    /// <summary>
    /// The fade-out lasts as long as the body's hide and eases in as the body's shrink does, so that the dim goes
    /// with the card instead of vanishing while the card is still full size.
    /// </summary>
    protected override void FadeOutCover(Cover shown) => shown.FadeOut(POPUP_HIDE_DURATION, Ease.InCubic);
}
