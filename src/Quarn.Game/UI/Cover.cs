using QuarnEngine;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace Game;

/// <summary>A full-screen image whose alpha fades in and out: the dimming behind a panel or popup, and the block cover.</summary>
public class Cover : GameUI
{
    /// <summary>Seconds of a fade.</summary>
    public const float COVER_FADE_DURATION = 0.15f;

    /// <summary>The image whose alpha is faded; the object's own image unless a template sets another.</summary>
    public Image? bg;

    /// <summary>Reserved.</summary>
    public int tweenID;

    /// <summary>The faded image (taken from the object on first need, as a template may add it after the cover).</summary>
    public Image Background => bg ??= GetComponent<Image>() ?? throw new InvalidOperationException($"cover '{Name}' has no image to fade; give its object an Image");

    /// <summary>Shows the cover and fades its alpha to <paramref name="targetAlpha"/>, stopping a fade that runs.</summary>
    public void FadeIn(float targetAlpha)
    {
        Show();
        Background.KillTweens(false);
        Background.TweenAlpha(targetAlpha, COVER_FADE_DURATION);
    }

    /// <summary>Fades the alpha to 0, stopping a fade that runs, and hides the cover when done.</summary>
    public void FadeOut()
    {
        Background.KillTweens(false);
        Background.TweenAlpha(0, COVER_FADE_DURATION).OnComplete(Hide);
    }

    /// <summary>
    /// Fades the alpha to 0 over <paramref name="duration"/> seconds with <paramref name="ease"/>, then hides the
    /// cover: the fade of a dim that must end with the card it lies under.
    /// </summary>
    public void FadeOut(float duration, Ease ease)
    {
        Background.KillTweens(false);
        Background.TweenAlpha(0, duration, ease).OnComplete(Hide);
    }

    /// <inheritdoc />
    protected override void OnAttached()
    {
        base.OnAttached();
        bg ??= GetComponent<Image>();
    }
}
