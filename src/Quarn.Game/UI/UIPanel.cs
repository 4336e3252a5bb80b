using System.Numerics;
using QuarnEngine.UI;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// Base of the game's full-screen pages: the body slides up from below the screen with a small overshoot and
/// back down when closed, over a dimming cover, with the block cover up while it animates. A show or hide asked
/// for while an animation runs is dropped, with its callback. The body is anchored at its parent's pivot, where
/// its anchored and local positions coincide.
/// </summary>
public class UIPanel : GameUI
{
    /// <summary>Seconds of the show animation.</summary>
    public const float PANEL_SHOW_DURATION = 0.36f;

    /// <summary>Seconds of the hide animation.</summary>
    public const float PANEL_HIDE_DURATION = 0.25f;

    private const float CoverAlpha = 0.78f;

    /// <summary>The dimming cover; may be absent.</summary>
    public Cover? cover;

    /// <summary>The body that slides.</summary>
    public RectTransform? bodyRect;

    /// <summary>The manager, set by <see cref="Init"/>.</summary>
    protected UIManager? uiManager;

    /// <summary>True while a show or hide animation runs.</summary>
    protected bool isAnimating;

    // whether this one's animation holds a raise of the manager's block cover
    private readonly BlockCoverHold block = new();

    /// <summary>The body's y below the screen: minus the reference height of the main canvas's scaler.</summary>
    protected float defaultYPosition;

    /// <summary>The body's overshoot position.</summary>
    public Vector2 bounce = new(0, 20);

    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => isAnimating;

    /// <summary>The body's y below the screen.</summary>
    public float DefaultYPosition => defaultYPosition;

    /// <summary>Keeps the manager, takes the object's rect transform and the off-screen y.</summary>
    public virtual void Init(UIManager uiManager)
    {
        this.uiManager = uiManager ?? throw new ArgumentNullException(nameof(uiManager));
        rectTrans = RectTransform;
        defaultYPosition = -uiManager.canvasScaler.ReferenceResolution.Y;
    }

    /// <summary>Activates the object at once with the body in place, and reports it open.</summary>
    public override void Show()
    {
        base.Show();
        Body.AnchoredPosition = Vector2.Zero;
        // a page laid out for a wider screen shrinks to fit instead of being cut at the edges
        float fit = ScreenFit.Scale(RectTransform, Body, 0);
        Body.LocalScale = new Vector3(fit, fit, 1);
        Manager.NotifyPanelStateChange(this, true);
    }

    /// <summary>Deactivates the object at once and reports it closed.</summary>
    public override void Hide()
    {
        base.Hide();
        Manager.NotifyPanelStateChange(this, false);
    }

    /// <summary>Opens with the slide; <paramref name="onAnimationFinished"/> runs when it ends. Dropped while animating.</summary>
    public virtual void ShowAnimate(Action? onAnimationFinished)
    {
        if (isAnimating)
            return;
        var body = Body;
        AnimateCover(true);
        RaiseBlock();
        isAnimating = true;
        Show();
        body.AnchoredPosition = new Vector2(0, defaultYPosition);
        TweenUtil.AnimateMoveBounce(body, bounce, Vector2.Zero, PANEL_SHOW_DURATION, true, () =>
        {
            LowerBlock();
            Finished(onAnimationFinished);
            isAnimating = false;
        });
    }

    /// <summary>
    /// Closes with the slide. <paramref name="onAnimationFinished"/> runs when it ends, while the panel is still
    /// active, just before it hides. Dropped while animating.
    /// </summary>
    public virtual void HideAnimate(Action? onAnimationFinished)
    {
        if (isAnimating)
            return;
        var body = Body;
        AnimateCover(false);
        RaiseBlock();
        isAnimating = true;
        TweenUtil.AnimateMoveBounce(body, bounce, new Vector2(0, defaultYPosition), PANEL_HIDE_DURATION, false, () =>
        {
            LowerBlock();
            Finished(onAnimationFinished);
            Hide();
            isAnimating = false;
        });
    }

    /// <summary>Fades the cover in (to 0.78) or out; nothing without a cover.</summary>
    public void AnimateCover(bool isShow)
    {
        if (cover == null)
            return;
        if (isShow)
            cover.FadeIn(CoverAlpha);
        else
            cover.FadeOut();
    }

    /// <summary>A close button: hides with the slide.</summary>
    public virtual void OnCloseClick() => HideAnimate(null);

    /// <summary>The device's back button: hides with the slide.</summary>
    public virtual void OnAndroidBackButtonClick() => HideAnimate(null);

    /// <summary>A panel destroyed mid-animation gives back the block cover it raised, or every tap would stay swallowed.</summary>
    protected override void OnDestroy()
    {
        LowerBlock();
        isAnimating = false;
        base.OnDestroy();
    }

    private void RaiseBlock() => block.Raise(Manager);

    private void LowerBlock() => block.Lower(uiManager);

    // a finish callback that throws must not leave the panel animating (and deaf to every show and hide) for good
    private void Finished(Action? onAnimationFinished) => BlockCoverHold.Finish(onAnimationFinished, $"panel '{Name}'");

    /// <summary>The manager; set by <see cref="Init"/>.</summary>
    protected UIManager Manager => uiManager ?? throw new InvalidOperationException($"panel '{Name}' has no UI manager; the manager's Init sets it");

    private RectTransform Body => bodyRect ?? throw new InvalidOperationException($"panel '{Name}' has no body to animate; its template must set bodyRect");
}
