using System.Numerics;
using QuarnEngine.UI;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// Base of the game's full-screen pages: the body slides up from below the screen with a small overshoot and
/// back down when closed, over a dimming cover. The body is anchored at its parent's pivot, where its anchored
/// and local positions coincide.
/// </summary>
public class UIPanel : AnimatedUI
{
    /// <summary>Seconds of the show animation.</summary>
    public const float PANEL_SHOW_DURATION = 0.36f;

    /// <summary>Seconds of the hide animation.</summary>
    public const float PANEL_HIDE_DURATION = 0.25f;

    /// <summary>The body's y below the screen: minus the reference height of the main canvas's scaler.</summary>
    protected float defaultYPosition;

    /// <summary>The body's overshoot position.</summary>
    public Vector2 bounce = new(0, 20);

    /// <summary>The body's y below the screen.</summary>
    public float DefaultYPosition => defaultYPosition;

    /// <inheritdoc />
    protected override string Kind => "panel";

    /// <inheritdoc />
    protected override float CoverAlpha => 0.78f;

    /// <summary>Keeps the manager, takes the object's rect transform and the off-screen y.</summary>
    public override void Init(UIManager uiManager)
    {
        base.Init(uiManager);
        defaultYPosition = -uiManager.canvasScaler.ReferenceResolution.Y;
    }

    /// <summary>Activates the object at once with the body in place, and reports it open.</summary>
    public override void Show()
    {
        SceneObject.SetActive(true);
        Body.AnchoredPosition = Vector2.Zero;
        // a page laid out for a wider screen shrinks to fit instead of being cut at the edges, and scrolls where it
        // would otherwise have to shrink under a readable size
        float fit = ScreenFit.Fit(RectTransform, Body, 0);
        Body.LocalScale = new Vector3(fit, fit, 1);
        Report(true);
    }

    /// <inheritdoc />
    protected override void Report(bool shown) => Manager.NotifyPanelStateChange(this, shown);

    /// <inheritdoc />
    protected override void AnimateIn(RectTransform body, Action done)
    {
        body.AnchoredPosition = new Vector2(0, defaultYPosition);
        TweenUtil.AnimateMoveBounce(body, bounce, Vector2.Zero, PANEL_SHOW_DURATION, true, done);
    }

    /// <inheritdoc />
    protected override void AnimateOut(RectTransform body, Action done) =>
        TweenUtil.AnimateMoveBounce(body, bounce, new Vector2(0, defaultYPosition), PANEL_HIDE_DURATION, false, done);
}
