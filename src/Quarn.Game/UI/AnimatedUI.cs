using QuarnEngine.UI;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// What panels and popups share: a body that animates in and out over a dimming cover, the manager's block cover
/// up while it animates, and a show or hide asked for during an animation dropped with its callback. A subclass
/// says how its body moves and what it reports to the <see cref="UIManager"/>.
/// </summary>
public abstract class AnimatedUI : GameUI
{
    /// <summary>The dimming cover; may be absent.</summary>
    public Cover? cover;

    /// <summary>The body that animates.</summary>
    public RectTransform? bodyRect;

    /// <summary>The manager, set by <see cref="Init"/>.</summary>
    protected UIManager? uiManager;

    /// <summary>True while a show or hide animation runs.</summary>
    protected bool isAnimating;

    // whether this one's animation holds a raise of the manager's block cover
    private readonly BlockCoverHold block = new();

    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => isAnimating;

    /// <summary>"panel" or "popup", for the log lines and errors that name this one.</summary>
    protected abstract string Kind { get; }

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
        Report(true);
    }

    /// <summary>Deactivates the object at once and reports it closed.</summary>
    public override void Hide()
    {
        base.Hide();
        Report(false);
    }

    /// <summary>Opens with the animation; <paramref name="onAnimationFinished"/> runs when it ends. Dropped while animating.</summary>
    public virtual void ShowAnimate(Action? onAnimationFinished)
    {
        if (isAnimating)
            return;
        var body = Body;
        AnimateCover(true);
        block.Raise(Manager);
        isAnimating = true;
        Show();
        AnimateIn(body, () =>
        {
            block.Lower(uiManager);
            Finished(onAnimationFinished);
            isAnimating = false;
        });
    }

    /// <summary>
    /// Closes with the animation. <paramref name="onAnimationFinished"/> runs when it ends, while the object is
    /// still active, just before it hides. Dropped while animating.
    /// </summary>
    public virtual void HideAnimate(Action? onAnimationFinished)
    {
        if (isAnimating)
            return;
        var body = Body;
        AnimateCover(false);
        block.Raise(Manager);
        isAnimating = true;
        AnimateOut(body, () =>
        {
            block.Lower(uiManager);
            Finished(onAnimationFinished);
            // no longer animating when the hide is reported, so a show it leads to is not dropped
            isAnimating = false;
            Hide();
        });
    }

    /// <summary>Fades the cover in or out; nothing without a cover.</summary>
    public void AnimateCover(bool isShow)
    {
        if (cover == null)
            return;
        if (isShow)
            cover.FadeIn(CoverAlpha);
        else
            FadeOutCover(cover);
    }

    /// <summary>A close button: hides with the animation.</summary>
    public virtual void OnCloseClick() => HideAnimate(null);

    /// <summary>The device's back button: hides with the animation.</summary>
    public virtual void OnAndroidBackButtonClick() => HideAnimate(null);

    /// <summary>One destroyed mid-animation gives back the block cover it raised, or every tap would stay swallowed.</summary>
    protected override void OnDestroy()
    {
        block.Lower(uiManager);
        isAnimating = false;
        base.OnDestroy();
    }

    /// <summary>How dark the cover fades in.</summary>
    protected abstract float CoverAlpha { get; }

    /// <summary>Tells the manager this one opened or closed.</summary>
    protected abstract void Report(bool shown);

    /// <summary>Moves the body in; <paramref name="done"/> when it is in place.</summary>
    protected abstract void AnimateIn(RectTransform body, Action done);

    /// <summary>Moves the body out; <paramref name="done"/> when it is gone.</summary>
    protected abstract void AnimateOut(RectTransform body, Action done);

    /// <summary>Fades the cover out.</summary>
    protected virtual void FadeOutCover(Cover shown) => shown.FadeOut();

    /// <summary>The manager; set by <see cref="Init"/>.</summary>
    protected UIManager Manager => uiManager ?? throw new InvalidOperationException($"{Kind} '{Name}' has no UI manager; the manager's Init sets it");

    /// <summary>The body; its template must set it.</summary>
    protected RectTransform Body => bodyRect ?? throw new InvalidOperationException($"{Kind} '{Name}' has no body to animate; its template must set bodyRect");

    // a finish callback that throws must not leave it animating (and deaf to every show and hide) for good
    private void Finished(Action? onAnimationFinished) => BlockCoverHold.Finish(onAnimationFinished, $"{Kind} '{Name}'");
}
