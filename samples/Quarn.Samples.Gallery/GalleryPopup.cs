/*
 * Build makes the whole popup once and leaves it inactive; Open and Close then reuse the same
 * objects. Open resets alpha and scale before tweening them up, and Close tweens them down and
 * deactivates the root at the end. The group's Interactable flag doubles as the "not closing"
 * state, which both IsOpen and the guard in Close read.
 */
using System.Numerics;
using QuarnEngine.Rendering;
using QuarnEngine.Tweening;
using QuarnEngine.UI;
using static QuarnSamples.Gallery.Kit;

namespace QuarnSamples.Gallery;

/// <summary>A dialog on its own canvas above the gallery: it fades and springs in, and fades and shrinks out.</summary>
internal sealed class GalleryPopup
{
    private readonly SceneObject root;
    private readonly CanvasGroup group;
    private readonly RectTransform dialog;
    private int opened;
    private Label? line;

    private GalleryPopup(SceneObject root, CanvasGroup group, RectTransform dialog)
    {
        this.root = root;
        this.group = group;
        this.dialog = dialog;
    }

    public static GalleryPopup Build()
    {
        var canvas = new SceneObject("Popup").AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(GalleryScene.ReferenceWidth, 800);
        scaler.MatchWidthOrHeight = 0;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var dim = Paint(Fill(canvas.RectTransform, "Dim"), new Color(0, 0, 0, 0.6f), rounded: false);
        var dialog = new SceneObject("Dialog", canvas.SceneObject).AddComponent<RectTransform>();
        dialog.AnchorMin = dialog.AnchorMax = dialog.Pivot = new Vector2(0.5f, 0.5f);
        dialog.SizeDelta = new Vector2(330, 210);
        Paint(dialog, Theme.PanelLight);
        // Created before its contents because the button, the backdrop and the Escape handler all
        // bind this instance's Close. The text line is filled in afterwards, before Build returns,
        // so Open can rely on it.
        var popup = new GalleryPopup(canvas.SceneObject, group, dialog);
        Text(Row(dialog, "Title", 18, 28, 20, 20), "A popup", 20, Theme.Text, Alignment.MiddleCenter, TextStyle.Bold);
        popup.line = Text(Row(dialog, "Body", 56, 80, 24, 24), "", 14, Theme.TextDim, Alignment.MiddleCenter);
        popup.line.Wrap = true;
        Button(dialog, "Close", "Close", 105, 150, 120, 40, popup.Close);
        // a click on the dim backdrop closes too
        dim.SceneObject.AddComponent<Button>().OnClick.AddListener(popup.Close);
        // Escape, the device's back button, closes it as it closes every other popup
        canvas.SceneObject.AddComponent<BackButtonCloser>().Close = popup.Close;
        canvas.SceneObject.SetActive(false);
        return popup;
    }

    public void Open()
    {
        opened++;
        line!.Text = $"It faded in and sprang up from 70%. Opened {opened} time{(opened == 1 ? "" : "s")}. Close it or click outside.";
        // A closing animation may still be running; left alone, it would pull against the new
        // tweens, and its completion could hide the popup just opened.
        group.KillTweens();
        dialog.KillTweens();
        root.SetActive(true);
        group.Interactable = true;
        group.Alpha = 0;
        dialog.LocalScale = new Vector3(0.7f);
        group.TweenAlpha(1, 0.25f, Ease.OutQuad);
        // OutBack overshoots 1 before settling, which gives the spring.
        dialog.TweenScale(1, 0.4f, Ease.OutBack);
    }

    /// <summary>True while the popup is up and not closing.</summary>
    public bool IsOpen => root.ActiveSelf && group.Interactable;

    private void Close()
    {
        // no second close while fading out
        if (!group.Interactable)
            return;
        group.Interactable = false;
        group.TweenAlpha(0, 0.2f, Ease.InQuad);
        // Both tweens last 0.2 seconds, so the root is switched off when the fade is done. That
        // also stops the Escape handler, which sits on the same object.
        dialog.TweenScale(0.85f, 0.2f, Ease.InQuad).OnComplete(() => root.SetActive(false));
    }
}
