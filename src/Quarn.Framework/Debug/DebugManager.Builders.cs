using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

// The code-built controls of the menu. Every object is made under its parent at once, so it lives on the
// menu's canvas; the engine has no layers, so there is nothing to copy from the parent beyond that.
public partial class DebugManager
{
    private static RectTransform CreateUIObject(string name, Transform parent) =>
        new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();

    private static RectTransform CreateUIElementRoot(Transform parent, string name, Vector2 size)
    {
        var rt = CreateUIObject(name, parent);
        rt.SizeDelta = size;
        return rt;
    }

    private static RectTransform CreateContainer(Transform parent, string objName, Vector2 size)
    {
        var rt = CreateUIElementRoot(parent, objName, size);
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalPosition = Vector3.Zero;
        return rt;
    }

    private static RectTransform Stretch(RectTransform rt)
    {
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    private static Image AddImage(RectTransform rt, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private Label AddLabel(RectTransform rt, string text, Alignment alignment, Color color)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.Font = font;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    private RectTransform CornerButton(RectTransform parent, string name, Vector2 corner, Vector2 position, Action onClick)
    {
        var rt = CreateButton(parent, name, onClick);
        rt.SetAnchors(corner, corner);
        rt.Pivot = corner;
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(80, 30);
        return rt;
    }

    private RectTransform CreateButton(RectTransform parent, string displayName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Button", displayName), itemSize);
        var image = AddImage(rt, Color.White);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, highlightedColor, pressedColor, disabledColor);
        button.OnClick.AddListener(callback);
        AddLabel(Stretch(CreateUIObject("Text", rt)), displayName, Alignment.MiddleCenter, Color.Black);
        return rt;
    }

    private RectTransform CreateSlider(RectTransform parent, string displayName, Action<float> callback, float min, float max, float initial)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = CreateContainer(parent, displayName, itemSizeDoubleHeight);
        var top = CreateContainer(rt, "TopContainer", itemSize);
        var label = AddLabel(Stretch(CreateUIObject("Text", top)), displayName + "\n0", Alignment.MiddleCenter, Color.White);

        var bottom = CreateContainer(rt, "BottomContainer", itemSize);
        bottom.LocalPosition = new Vector3(0, -40, 0);
        var background = CreateUIObject("Background", bottom);
        background.SetAnchors(new Vector2(0, 0.25f), new Vector2(1, 0.75f));
        background.SizeDelta = Vector2.Zero;
        AddImage(background, new Color(0.8f, 0.8f, 0.8f));
        var fillArea = CreateUIObject("FillArea", bottom);
        fillArea.SetAnchors(new Vector2(0, 0.25f), new Vector2(1, 0.75f));
        fillArea.AnchoredPosition = new Vector2(-5, 0);
        fillArea.SizeDelta = new Vector2(-20, 0);
        var fill = CreateUIObject("Fill", fillArea);
        // full height of its area; the slider moves its horizontal anchors
        fill.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fill.SizeDelta = new Vector2(10, 0);
        AddImage(fill, new Color(0.55f, 0.55f, 0.55f)).RaycastTarget = false;
        var handleArea = Stretch(CreateUIObject("HandleSlideArea", bottom));
        handleArea.SizeDelta = new Vector2(-20, 0);
        var handle = CreateUIObject("Handle", handleArea);
        handle.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        handle.SizeDelta = new Vector2(20, 0);
        var knob = handle.SceneObject.AddComponent<Image>();

        var slider = bottom.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.Direction = SliderDirection.LeftToRight;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        void Changed(float t)
        {
            float value = (1 - t) * min + t * max;
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", displayName, value.ToString("0.00", CultureInfo.InvariantCulture));
            callback(value);
        }
        slider.OnValueChanged.AddListener(Changed);
        float start = SliderPosition(min, max, initial);
        slider.SetValueWithoutNotify(start);
        Changed(slider.Value);
        return rt;
    }

    /// <summary>The slider position that the value mapping turns into <paramref name="initial"/>.</summary>
    internal static float SliderPosition(float min, float max, float initial)
    {
        if (max == min || !float.IsFinite(max - min))
            return 0;
        return Math.Clamp((initial - min) / (max - min), 0, 1);
    }

    private RectTransform CreateDropdown(RectTransform parent, string displayName, Action<int> callback, string[] options, int initialIndex)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Length == 0)
            throw new ArgumentException($"the dropdown '{displayName}' needs at least one option", nameof(options));
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Dropdown", displayName), itemSize);
        var image = AddImage(rt, Color.White);
        var dropdown = rt.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        var captionRt = Stretch(CreateUIObject("Label", rt));
        captionRt.OffsetMin = new Vector2(10, 6);
        captionRt.OffsetMax = new Vector2(-25, -7);
        dropdown.CaptionLabel = AddLabel(captionRt, "", Alignment.MiddleLeft, Color.Black);
        AddLabel(Stretch(CreateUIObject("Arrow", rt)), "\u25BE  ", Alignment.MiddleRight, Color.Black);

        var template = CreateUIObject("Template", rt);
        template.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        template.Pivot = new Vector2(0.5f, 1);
        template.AnchoredPosition = new Vector2(0, 2);
        template.SizeDelta = new Vector2(0, MathF.Min(150, options.Length * 28 + 4));
        AddImage(template, Color.White);
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        dropdown.ItemHeight = 28;
        dropdown.ItemFontSize = fontSize;
        dropdown.ItemTextColor = Color.Black;

        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(Math.Clamp(initialIndex, 0, options.Length - 1));
        dropdown.OnValueChanged.AddListener(callback);
        return rt;
    }

    private RectTransform CreateInspector(RectTransform parent, string displayName, Func<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Inspector", displayName), itemSize);
        var textRt = CreateUIObject("Text", rt);
        textRt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        textRt.Pivot = new Vector2(0.5f, 1);
        textRt.SizeDelta = itemSize;
        var label = AddLabel(textRt, "[" + displayName + "]", Alignment.MiddleCenter, Color.White);
        textRt.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        inspectors.Add(new DebugInspector { inspectorText = label, callback = callback, displayName = displayName });
        return rt;
    }

    private RectTransform CreateInput(RectTransform parent, string displayName, Action<string> finishEditCallback, Action buttonCallback, ContentType contentType)
    {
        ArgumentNullException.ThrowIfNull(finishEditCallback);
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "InputField", displayName), itemSizeDoubleHeight);
        var top = CreateContainer(rt, "TopContainer", itemSize);
        var field = top.SceneObject.AddComponent<InputField>();
        var back = AddImage(top, nearTransparentWhiteColor);
        field.TargetGraphic = back;
        field.Colors = new ColorBlock(Color.White, highlightedColor, pressedColor, disabledColor);
        field.ContentType = contentType;
        var placeholderRt = Stretch(CreateUIObject("Label", top));
        placeholderRt.OffsetMin = new Vector2(10, 6);
        placeholderRt.OffsetMax = new Vector2(-10, -7);
        var placeholder = AddLabel(placeholderRt, "Enter text...", Alignment.MiddleLeft, Color.Black.WithAlpha(0.5f));
        placeholder.Style = TextStyle.Italic;
        var textRt = Stretch(CreateUIObject("Text", top));
        textRt.OffsetMin = new Vector2(10, 6);
        textRt.OffsetMax = new Vector2(-10, -7);
        var text = AddLabel(textRt, "", Alignment.MiddleLeft, Color.Black);
        text.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.OnEndEdit.AddListener(t => finishEditCallback(string.IsNullOrEmpty(t) ? "0" : t));

        var bottom = CreateContainer(rt, "BottomContainer", itemSize);
        bottom.LocalPosition = new Vector3(0, -40, 0);
        CreateButton(bottom, displayName, buttonCallback);
        return rt;
    }

    private static RectTransform CreateScrollView(RectTransform parent, string objName)
    {
        var root = Stretch(CreateUIObject(objName, parent));
        root.SizeDelta = new Vector2(-40, -100);
        AddImage(root, Color.Clear);
        var scroll = root.SceneObject.AddComponent<ScrollView>();
        var viewport = Stretch(CreateUIObject("Viewport", root));
        viewport.Pivot = new Vector2(0, 1);
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        AddImage(viewport, Color.Clear);
        var content = CreateUIObject("Content", viewport);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var bar = CreateScrollbar(root, "ScrollbarVertical");
        bar.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        bar.Pivot = new Vector2(1, 1);
        bar.SizeDelta = new Vector2(10, 0);
        bar.AnchoredPosition = Vector2.Zero;
        var scrollbar = bar.SceneObject.GetComponent<Scrollbar>()!;
        scrollbar.Direction = SliderDirection.BottomToTop;
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.VerticalScrollbar = scrollbar;
        scroll.ScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
        scroll.ScrollbarSpacing = -3;
        return content;
    }

    private static RectTransform CreateScrollbar(RectTransform parent, string objName)
    {
        var root = CreateUIElementRoot(parent, objName, new Vector2(180, 40));
        AddImage(root, new Color(1, 1, 1, 0.3f));
        var area = Stretch(CreateUIObject("SlidingArea", root));
        area.SizeDelta = new Vector2(-20, -20);
        var handle = CreateUIObject("Handle", area);
        handle.SizeDelta = new Vector2(20, 20);
        var handleImage = AddImage(handle, new Color(1, 1, 1, 0.8f));
        var scrollbar = root.SceneObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.TargetGraphic = handleImage;
        return root;
    }
}
