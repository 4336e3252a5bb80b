using System.Numerics;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnSamples.Gallery;

/// <summary>One-line builders for the gallery's pieces. Positions are canvas units from the parent's top-left corner, y down.</summary>
internal static class Kit
{
    /// <summary>A rectangle at (x, y) from the parent's top-left corner.</summary>
    public static RectTransform At(Component parent, string name, float x, float y, float width, float height) =>
        UiKit.At(parent.SceneObject, name, x, y, width, height);

    /// <summary>A rectangle spanning the parent's width less the margins, at <paramref name="y"/> from its top.</summary>
    public static RectTransform Row(Component parent, string name, float y, float height, float left = 0, float right = 0) =>
        UiKit.Row(parent.SceneObject, name, y, height, left, right);

    /// <summary>A rectangle filling the parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Component parent, string name, float inset = 0) => UiKit.Fill(parent.SceneObject, name, inset);

    /// <summary>Adds a plain or rounded image to <paramref name="rt"/>.</summary>
    public static Image Paint(RectTransform rt, Color color, bool rounded = true) => UiKit.Paint(rt, color, rounded ? GallerySprites.RoundedPanel : null);

    /// <summary>Adds a label to <paramref name="rt"/>.</summary>
    public static Label Text(RectTransform rt, string text, float size = 15, Color? color = null, Alignment alignment = Alignment.MiddleLeft, TextStyle style = TextStyle.None) =>
        UiKit.Text(rt, text, size, color ?? Theme.Text, alignment, style);

    /// <summary>A rounded accent button with a caption.</summary>
    public static Button Button(Component parent, string name, string caption, float x, float y, float width, float height, Action onClick, Color? color = null) =>
        UiKit.Button(At(parent, name, x, y, width, height), caption, onClick, color ?? Theme.Accent, Color.White, 15, GallerySprites.RoundedPanel);

    /// <summary>A section of the gallery: a rounded panel with a title, <paramref name="height"/> units tall.</summary>
    public static RectTransform Section(RectTransform content, string title, float height)
    {
        var rt = At(content, title, 0, 0, 0, height);
        Paint(rt, Theme.Panel);
        Text(Row(rt, "Title", 10, 24, 14, 14), title, 17, Theme.AccentSoft, style: TextStyle.Bold);
        return rt;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, float x, float y, float width, float min, float max, float value)
    {
        var rt = At(parent, name, x, y, width, 28);
        var slider = rt.SceneObject.AddComponent<Slider>();
        var track = Paint(Row(rt, "Track", 10, 8, 6, 6), Theme.PanelLight);
        track.RaycastTarget = true;
        var fillArea = Row(rt, "FillArea", 10, 8, 6, 6);
        var fill = Paint(Fill(fillArea, "Fill"), Theme.Accent);
        fill.RaycastTarget = false;
        slider.FillRect = fill.RectTransform;
        var handleArea = Fill(rt, "HandleArea");
        handleArea.OffsetMin = new Vector2(12, 0);
        handleArea.OffsetMax = new Vector2(-12, 0);
        var handle = new SceneObject("Handle", handleArea.SceneObject).AddComponent<RectTransform>();
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(24, 24);
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Sprite = GallerySprites.Disc;
        knob.Color = Color.White;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        return slider;
    }

    /// <summary>A square check box with a check mark and a caption to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string caption, float x, float y, bool on)
    {
        var rt = At(parent, name, x, y, 180, 28);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var box = Paint(At(rt, "Box", 0, 0, 28, 28), Theme.Field);
        toggle.TargetGraphic = box;
        var check = Text(Fill(box.RectTransform, "Check"), "\u2713", 22, Theme.Accent, Alignment.MiddleCenter, TextStyle.Bold);
        toggle.Checkmark = check;
        Text(At(rt, "Caption", 38, 0, 142, 28), caption, 15);
        // sets the check mark's visibility too, which assigning the check mark alone does not
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>A light input field with a placeholder.</summary>
    public static InputField Input(Component parent, string name, float x, float y, float width, string placeholder, ContentType type)
    {
        var rt = At(parent, name, x, y, width, 34);
        Paint(rt, Theme.Field);
        var field = rt.SceneObject.AddComponent<InputField>();
        field.ContentType = type;
        field.CaretColor = Theme.Accent;
        field.TextComponent = Text(Fill(rt, "Text", 8), "", 15, Theme.FieldText);
        field.TextComponent.Wrap = false;
        field.Placeholder = Text(Fill(rt, "Placeholder", 8), placeholder, 15, new Color(0.45f, 0.5f, 0.58f), style: TextStyle.Italic);
        return field;
    }
}
