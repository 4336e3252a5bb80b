using System.Numerics;
using QuarnEngine.Tweening;
using QuarnEngine.UI;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// Base of the game's dialogs: the body scales up from 40 % with an overshoot to 105 % and back down when
/// closed, over a dimming cover, with the block cover up while it animates. A show or hide asked for while an
/// animation runs is dropped, with its callback. Shows and hides are reported to the <see cref="UIManager"/>.
/// </summary>
public class UIPopup : GameUI
{
    /// <summary>Seconds of the show animation.</summary>
    public const float POPUP_SHOW_DURATION = 0.22f;

    /// <summary>Seconds of the hide animation.</summary>
    public const float POPUP_HIDE_DURATION = 0.2f;

    private const float CoverAlpha = 0.55f;

    /// <summary>The dimming cover; may be absent.</summary>
    public Cover? cover;

    /// <summary>The body that scales.</summary>
    public RectTransform? bodyRect;

    /// <summary>The manager, set by <see cref="Init"/>.</summary>
    protected UIManager? uiManager;

    /// <summary>True while a show or hide animation runs.</summary>
    protected bool isAnimating;

    // whether this one's animation holds a raise of the manager's block cover
    private readonly BlockCoverHold block = new();

    /// <summary>The body's scale when hidden.</summary>
    public Vector3 start_size = new(0.4f);

    /// <summary>The overshoot scale.</summary>
    public Vector3 bounce_size = new(1.05f);

    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => isAnimating;

    /// <summary>Keeps the manager and takes the object's rect transform.</summary>
    public virtual void Init(UIManager uiManager)
    {
        this.uiManager = uiManager ?? throw new ArgumentNullException(nameof(uiManager));
        rectTrans = RectTransform;
    }

    /// <summary>Activates the object at once and reports it open.</summary>
    public override void Show()
    {
        base.Show();
        Manager.NotifyPopupStateChange(this, true);
    }

    /// <summary>Deactivates the object at once and reports it closed.</summary>
    public override void Hide()
    {
        base.Hide();
        Manager.NotifyPopupStateChange(this, false);
    }

    /// <summary>Opens with the scale animation; <paramref name="onAnimationFinished"/> runs when it ends. Dropped while animating.</summary>
    public virtual void ShowAnimate(Action? onAnimationFinished)
    {
        if (isAnimating)
            return;
        var body = Body;
        AnimateCover(true);
        RaiseBlock();
        isAnimating = true;
        Show();
        // a card wider than a narrow screen opens smaller, with its margin, instead of running off the edges
        float fit = ScreenFit.Scale(RectTransform, body, ScreenFit.POPUP_MARGIN);
        body.LocalScale = start_size * fit;
        TweenUtil.AnimateScaleBounce(body, start_size * fit, bounce_size * fit, Vector3.One * fit, POPUP_SHOW_DURATION, true, () =>
        {
            LowerBlock();
            Finished(onAnimationFinished);
            isAnimating = false;
        }, null);
    }

    /// <summary>
    /// Closes with the scale animation. <paramref name="onAnimationFinished"/> runs when it ends, while the popup
    /// is still active, just before it hides. Dropped while animating.
    /// </summary>
    public virtual void HideAnimate(Action? onAnimationFinished)
    {
        if (isAnimating)
            return;
        var body = Body;
        AnimateCover(false);
        RaiseBlock();
        isAnimating = true;
        float fit = ScreenFit.Scale(RectTransform, body, ScreenFit.POPUP_MARGIN);
        TweenUtil.AnimateScaleBounce(body, Vector3.One * fit, bounce_size * fit, start_size * fit, POPUP_HIDE_DURATION, false, () =>
        {
            LowerBlock();
            Finished(onAnimationFinished);
            isAnimating = false;
            Hide();
        }, null);
    }

    /// <summary>
    /// Fades the cover in (to 0.55) or out; nothing without a cover. The fade-out lasts as long as the body's hide
    /// and eases in as the body's shrink does, so that the dim goes with the card instead of vanishing while the
    /// card is still full size.
    /// </summary>
    public void AnimateCover(bool isShow)
    {
        if (cover == null)
            return;
        if (isShow)
            cover.FadeIn(CoverAlpha);
        else
            cover.FadeOut(POPUP_HIDE_DURATION, Ease.InCubic);
    }

    /// <summary>Draws this popup above its sibling popups.</summary>
    public void SetAsLastSibling() => (rectTrans ?? RectTransform).SetAsLastSibling();

    /// <summary>A close button: hides with the animation.</summary>
    public virtual void OnCloseClick() => HideAnimate(null);

    /// <summary>The device's back button: hides with the animation.</summary>
    public virtual void OnAndroidBackButtonClick() => HideAnimate(null);

    /// <summary>A popup destroyed mid-animation gives back the block cover it raised, or every tap would stay swallowed.</summary>
    protected override void OnDestroy()
    {
        LowerBlock();
        isAnimating = false;
        base.OnDestroy();
    }

    private void RaiseBlock() => block.Raise(Manager);

    private void LowerBlock() => block.Lower(uiManager);

    // a finish callback that throws must not leave the popup animating (and deaf to every show and hide) for good
    private void Finished(Action? onAnimationFinished) => BlockCoverHold.Finish(onAnimationFinished, $"popup '{Name}'");

    /// <summary>The manager; set by <see cref="Init"/>.</summary>
    protected UIManager Manager => uiManager ?? throw new InvalidOperationException($"popup '{Name}' has no UI manager; the manager's Init sets it");

    private RectTransform Body => bodyRect ?? throw new InvalidOperationException($"popup '{Name}' has no body to animate; its template must set bodyRect");
}
