using QuarnEngine;
using QuarnEngine.UI;

namespace Game;

/// <summary>
/// A popup with a title, a description, an optional picture and one OK button; the general popup and the
/// no-internet popup are both one. OK (and the back button) run the popup's action, then close it.
/// </summary>
public class GeneralPopup : UIPopup
{
    /// <summary>The OK button.</summary>
    public Button? okButton;

    /// <summary>The picture.</summary>
    public Image? popupImage;

    /// <summary>The title.</summary>
    public RichLabel? titleLabel;

    /// <summary>The description.</summary>
    public RichLabel? descLabel;

    /// <summary>The OK button's caption.</summary>
    public RichLabel? okButtonLabel;

    private Action? onClickAction;
    private Button? wiredButton;

    /// <summary>The action OK runs, as the last <see cref="Setup(string, string, string, Action?)"/> left it.</summary>
    public Action? OnClickAction => onClickAction;

    /// <summary>Sets the three texts and the OK action (replacing any earlier one, also with none).</summary>
    public void Setup(string title, string desc, string okButtonText, Action? clickAction)
    {
        if (titleLabel != null)
            titleLabel.Text = title ?? "";
        if (descLabel != null)
            descLabel.Text = desc ?? "";
        if (okButtonLabel != null)
            okButtonLabel.Text = okButtonText ?? "";
        onClickAction = clickAction;
    }

    /// <summary>As the other form, and shows <paramref name="imageSprite"/> in the picture at the sprite's own size.</summary>
    public void Setup(string title, string desc, string okButtonText, Sprite? imageSprite, Action? clickAction)
    {
        Setup(title, desc, okButtonText, clickAction);
        if (popupImage == null)
            return;
        popupImage.Sprite = imageSprite;
        popupImage.SetNativeSize();
    }

    /// <summary>
    /// OK: the OK sound, the action, then the hide animation. Ignored while the popup animates, so that a second
    /// tap during the hide cannot run the action twice (the no-internet popup lies outside the block cover's layer).
    /// </summary>
    public void OkClick()
    {
        if (isAnimating)
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        onClickAction?.Invoke();
        HideAnimate(null);
    }

    /// <summary>
    /// The back button does what OK does: the popup has no other way out, and its action (the no-internet popup's
    /// retry) must not be skipped.
    /// </summary>
    public override void OnAndroidBackButtonClick() => OkClick();

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wiredButton = okButton;
        wiredButton?.OnClick.AddListener(OkClick);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wiredButton?.OnClick.RemoveListener(OkClick);
        base.OnDestroy();
    }
}
