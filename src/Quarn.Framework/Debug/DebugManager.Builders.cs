/*
 * Builds the rows of the debug menu (buttons, sliders, dropdowns, inspectors, inputs) and the
 * scroll view around its content. A row builder hangs a container under the given parent with
 * CreateContainer, fills it with UiKit parts, connects the callback and returns the container for
 * the caller to position. Sliders and inputs stack two containers, the lower one 40 units down.
 * Font, sizes and colours are menu fields read during building, so they must be set first. Only
 * the slider runs its callback while being built; inspectors go into a shared list for later
 * refreshing.
 */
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
    // A control of a tab: hung from the top centre of its parent, the tab moving it down as controls are added.
    private static RectTransform CreateContainer(Transform parent, string objName, Vector2 size)
    {
        var rt = UiKit.Place(UiKit.Child(parent.SceneObject, objName), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, size);
        // Puts the container at the parent's origin after placing; a caller that wants another
        // spot sets LocalPosition afterwards, as the lower containers of the slider and the input
        // do.
        rt.LocalPosition = Vector3.Zero;
        return rt;
    }

    private Label AddLabel(RectTransform rt, string text, Alignment alignment, Color color)
    {
        var label = UiKit.Text(rt, text, fontSize, color, alignment);
        // UiKit.Text is given no font, so the menu's is set here; text made without this helper
        // needs the same step, as the caption in CreateButton shows.
        label.Font = font;
        return label;
    }

    /// <summary>
    /// Builds an ordinary button, then places it again: the corner is passed twice, so (1, 0) ties
    /// it to the parent's bottom right, and 80 by 30 replaces itemSize.
    /// </summary>
    private RectTransform CornerButton(RectTransform parent, string name, Vector2 corner, Vector2 position, Action onClick) =>
        UiKit.Place(CreateButton(parent, name, onClick), corner, corner, position, new Vector2(80, 30));

    private RectTransform CreateButton(RectTransform parent, string displayName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Button", displayName), itemSize);
        var button = UiKit.Button(rt, displayName, callback, Color.White, Color.Black, fontSize, style: TextStyle.None, captionInset: 0);
        button.Colors = new ColorBlock(Color.White, highlightedColor, pressedColor, disabledColor);
        UiKit.Caption(button).Font = font;
        return rt;
    }

    /// <summary>
    /// The callback also runs once before this method returns, so whatever it touches must be ready
    /// by then. It receives the unrounded value; only the label is cut to two decimals.
    /// </summary>
    private RectTransform CreateSlider(RectTransform parent, string displayName, Action<float> callback, float min, float max, float initial)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = CreateContainer(parent, displayName, itemSizeDoubleHeight);
        var top = CreateContainer(rt, "TopContainer", itemSize);
        var label = AddLabel(UiKit.Fill(top.SceneObject, "Text"), displayName + "\n0", Alignment.MiddleCenter, Color.White);

        var bottom = CreateContainer(rt, "BottomContainer", itemSize);
        bottom.LocalPosition = new Vector3(0, -40, 0);
        UiKit.Paint(UiKit.Area(bottom.SceneObject, "Background", new Vector2(0, 0.25f), new Vector2(1, 0.75f)), new Color(0.8f, 0.8f, 0.8f));
        var fillArea = UiKit.Area(bottom.SceneObject, "FillArea", new Vector2(0, 0.25f), new Vector2(1, 0.75f));
        // With centred pivots and a row of width W, the area runs from 5 to W - 15. The fill is 10
        // wider than its anchors, so at position t it ends at 10 + t * (W - 20), the middle of the
        // handle. Change these insets together with the handle's.
        fillArea.AnchoredPosition = new Vector2(-5, 0);
        fillArea.SizeDelta = new Vector2(-20, 0);
        // full height of its area; the slider moves its horizontal anchors
        var fill = UiKit.Area(fillArea.SceneObject, "Fill", Vector2.Zero, new Vector2(0, 1));
        fill.SizeDelta = new Vector2(10, 0);
        UiKit.Paint(fill, new Color(0.55f, 0.55f, 0.55f)).RaycastTarget = false;
        var handleArea = UiKit.Area(bottom.SceneObject, "HandleSlideArea", Vector2.Zero, Vector2.One);
        // Leaves 10 units at each end, half the handle's width of 20, so the handle stays inside
        // the row at both extremes.
        handleArea.SizeDelta = new Vector2(-20, 0);
        var handle = UiKit.Area(handleArea.SceneObject, "Handle", Vector2.Zero, new Vector2(0, 1));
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
            // The slider itself runs from 0 to 1: with min 10, max 20 and t 0.25 this gives 7.5 +
            // 5 = 12.5, shown as "12.50".
            float value = (1 - t) * min + t * max;
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", displayName, value.ToString("0.00", CultureInfo.InvariantCulture));
            callback(value);
        }
        slider.OnValueChanged.AddListener(Changed);
        float start = SliderPosition(min, max, initial);
        // Set silently, then reported by the direct call below, so label and callback get the
        // start exactly once. An initial value outside the range arrives clamped: 25 in 10 to 20
        // is reported as 20.
        slider.SetValueWithoutNotify(start);
        Changed(slider.Value);
        return rt;
    }

    /// <summary>The slider position that the value mapping turns into <paramref name="initial"/>.</summary>
    internal static float SliderPosition(float min, float max, float initial)
    {
        // Equal ends would divide by zero, and finite ends very far apart overflow to infinity;
        // position 0 then maps to min.
        if (max == min || !float.IsFinite(max - min))
            return 0;
        // 12.5 in 10 to 20 gives 0.25. Reversed ends work too: 4 in 10 to 0 gives -6 / -10 = 0.6,
        // which maps back to 4.
        return Math.Clamp((initial - min) / (max - min), 0, 1);
    }

    /// <summary>
    /// The callback gets the index of the chosen option, and not for the initial one. The display
    /// name is not drawn; it appears only in the object's name and the error text.
    /// </summary>
    private RectTransform CreateDropdown(RectTransform parent, string displayName, Action<int> callback, string[] options, int initialIndex)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(options);
        // Checked before any object is made; without options the clamp below would have an upper
        // bound of -1 and throw.
        if (options.Length == 0)
            throw new ArgumentException($"the dropdown '{displayName}' needs at least one option", nameof(options));
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Dropdown", displayName), itemSize);
        var image = UiKit.Paint(rt, Color.White);
        var dropdown = rt.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        var captionRt = UiKit.Fill(rt.SceneObject, "Label");
        captionRt.OffsetMin = new Vector2(10, 6);
        // The wider right inset keeps the caption clear of the arrow.
        captionRt.OffsetMax = new Vector2(-25, -7);
        dropdown.CaptionLabel = AddLabel(captionRt, "", Alignment.MiddleLeft, Color.Black);
        AddLabel(UiKit.Fill(rt.SceneObject, "Arrow"), "\u25BE  ", Alignment.MiddleRight, Color.Black);

        // the list opens under the control, at most five rows and a half tall
        var template = UiKit.Area(rt.SceneObject, "Template", Vector2.Zero, new Vector2(1, 0));
        // Anchored to the control's bottom edge with its pivot on top, the list hangs downwards,
        // overlapping the control by 2 units.
        template.Pivot = new Vector2(0.5f, 1);
        template.AnchoredPosition = new Vector2(0, 2);
        // The 28 must match ItemHeight below. Three options give 88, five give 144; six would give
        // 172 and are cut to 150.
        template.SizeDelta = new Vector2(0, MathF.Min(150, options.Length * 28 + 4));
        UiKit.Paint(template, Color.White);
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        dropdown.ItemHeight = 28;
        dropdown.ItemFontSize = fontSize;
        dropdown.ItemTextColor = Color.Black;

        dropdown.AddOptions(options);
        // With three options, 7 selects index 2 and -1 selects index 0.
        dropdown.SetValueWithoutNotify(Math.Clamp(initialIndex, 0, options.Length - 1));
        dropdown.OnValueChanged.AddListener(callback);
        return rt;
    }

    /// <summary>
    /// The callback is not asked here: the row reads "[name]" until its entry in the inspectors
    /// list is refreshed.
    /// </summary>
    private RectTransform CreateInspector(RectTransform parent, string displayName, Func<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Inspector", displayName), itemSize);
        var textRt = UiKit.Place(UiKit.Child(rt.SceneObject, "Text"), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, itemSize);
        var label = AddLabel(textRt, "[" + displayName + "]", Alignment.MiddleCenter, Color.White);
        // The label's height follows its text while the row keeps itemSize, so a value of many
        // lines can reach below the row.
        textRt.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        inspectors.Add(new DebugInspector { inspectorText = label, callback = callback, displayName = displayName });
        return rt;
    }

    /// <summary>
    /// The button's callback receives no text, so the caller must keep what finishEditCallback
    /// delivered if the button is to act on it.
    /// </summary>
    private RectTransform CreateInput(RectTransform parent, string displayName, Action<string> finishEditCallback, Action buttonCallback, ContentType contentType)
    {
        ArgumentNullException.ThrowIfNull(finishEditCallback);
        var rt = CreateContainer(parent, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "InputField", displayName), itemSizeDoubleHeight);
        var top = CreateContainer(rt, "TopContainer", itemSize);
        var field = top.SceneObject.AddComponent<InputField>();
        var back = UiKit.Paint(top, nearTransparentWhiteColor);
        field.TargetGraphic = back;
        field.Colors = new ColorBlock(Color.White, highlightedColor, pressedColor, disabledColor);
        field.ContentType = contentType;
        var placeholderRt = UiKit.Fill(top.SceneObject, "Label");
        placeholderRt.OffsetMin = new Vector2(10, 6);
        placeholderRt.OffsetMax = new Vector2(-10, -7);
        var placeholder = AddLabel(placeholderRt, "Enter text...", Alignment.MiddleLeft, Color.Black.WithAlpha(0.5f));
        placeholder.Style = TextStyle.Italic;
        var textRt = UiKit.Fill(top.SceneObject, "Text");
        textRt.OffsetMin = new Vector2(10, 6);
        textRt.OffsetMax = new Vector2(-10, -7);
        var text = AddLabel(textRt, "", Alignment.MiddleLeft, Color.Black);
        text.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        // An empty field is reported as "0", which a number parser can read; a callback that wants
        // text cannot tell it from a typed 0.
        field.OnEndEdit.AddListener(t => finishEditCallback(string.IsNullOrEmpty(t) ? "0" : t));

        var bottom = CreateContainer(rt, "BottomContainer", itemSize);
        bottom.LocalPosition = new Vector3(0, -40, 0);
        CreateButton(bottom, displayName, buttonCallback);
        return rt;
    }

    /// <summary>
    /// Returns the scroll content, not the outer root, so that what the caller adds under it
    /// scrolls.
    /// </summary>
    private static RectTransform CreateScrollView(RectTransform parent, string objName)
    {
        // the tabs' list between the corner buttons at the top and the bottom
        var root = UiKit.Area(parent.SceneObject, objName, Vector2.Zero, Vector2.One);
        // The anchors span the parent, so negative sizes are total margins: 40 off the width and
        // 100 off the height.
        root.SizeDelta = new Vector2(-40, -100);
        UiKit.Paint(root, Color.Clear);
        var scroll = UiKit.Scroll(root, 20);
        scroll.Viewport!.Pivot = new Vector2(0, 1);
        var content = UiKit.ScrollContent(scroll);
        scroll.Horizontal = false;
        scroll.Vertical = true;
        UiKit.VerticalScrollbar(scroll, "ScrollbarVertical", 10, new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.8f), overhang: 10);
        scroll.ScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
        // Negative spacing lets the viewport and the scrollbar overlap by 3 units.
        scroll.ScrollbarSpacing = -3;
        return content;
    }
}
