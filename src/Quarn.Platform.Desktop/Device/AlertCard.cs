using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The look of the device's alerts and notices: the template's white card with rounded corners and dark ink over a
/// dimmed navy ground, and its teal pill button. Sizes are in the units of the alert canvas (see
/// <see cref="AlertLayout"/>): a card as wide as the template's cards, never wider than the screen, and never taller:
/// a message that does not fit scrolls inside the card.
/// </summary>
internal static class AlertCard
{
    public const float CardWidth = 380, NoticeWidth = 420, NoticeHeight = 76, Margin = 16, Padding = 24, Gap = 12;
    public const float ButtonHeight = 56, ButtonWidth = 220;
    public const float TitleSize = 24, MessageSize = 18, ButtonTextSize = 20, NoticeTitleSize = 18, NoticeTextSize = 15;

    private static readonly Color dim = Color.FromBytes(11, 18, 32, 140);
    private static readonly Color card = Color.FromBytes(255, 255, 255);
    private static readonly Color accent = Color.FromBytes(20, 168, 154);
    private static readonly Color ink = Color.FromBytes(30, 43, 58);
    private static readonly Color inkSoft = Color.FromBytes(90, 107, 125);
    private static readonly Color onAccent = Color.FromBytes(255, 255, 255);

    public static SceneObject BuildAlert(SceneObject parent, string title, string message)
    {
        var view = new SceneObject("Alert", parent);
        Stretch(view.AddComponent<RectTransform>());
        // the dimmed layer is a raycast target, so nothing below it can be touched while the alert is up
        view.AddComponent<Image>().Color = dim;

        var panel = Area(view, "Panel");
        Rounded(panel.SceneObject.AddComponent<Image>(), "RoundRect", card);
        AddText(Area(panel.SceneObject, "Title"), title, TitleSize, TextStyle.Bold, ink);

        var scrollArea = Area(panel.SceneObject, "Scroll");
        scrollArea.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var scroll = scrollArea.SceneObject.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = 30;
        var viewport = Area(scrollArea.SceneObject, "Viewport");
        Stretch(viewport);
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        scroll.Viewport = viewport;
        var text = Area(viewport.SceneObject, "Message");
        text.AnchorMin = new Vector2(0, 1);
        text.AnchorMax = new Vector2(1, 1);
        text.Pivot = new Vector2(0.5f, 1);
        AddText(text, message, MessageSize, TextStyle.None, inkSoft);
        scroll.Content = text;

        var ok = Area(panel.SceneObject, "OK");
        Rounded(ok.SceneObject.AddComponent<Image>(), "Pill", accent);
        ok.SceneObject.AddComponent<Button>();
        var caption = Area(ok.SceneObject, "Label");
        Stretch(caption);
        AddText(caption, "OK", ButtonTextSize, TextStyle.Bold, onAccent);
        return view;
    }

    /// <summary>Sizes the alert's card for a canvas of <paramref name="canvas"/> units.</summary>
    public static void Fit(SceneObject view, Vector2 canvas)
    {
        var panel = view.Find("Panel")!.GetComponent<RectTransform>()!;
        var title = panel.SceneObject.Find("Title")!.GetComponent<RectTransform>()!;
        var scroll = panel.SceneObject.Find("Scroll")!.GetComponent<RectTransform>()!;
        var message = scroll.SceneObject.Find("Viewport/Message")!.GetComponent<RectTransform>()!;
        var ok = panel.SceneObject.Find("OK")!.GetComponent<RectTransform>()!;

        float width = MathF.Max(120, MathF.Min(CardWidth, canvas.X - 2 * Margin));
        float inner = width - 2 * Padding;
        float titleHeight = MathF.Ceiling(title.SceneObject.GetComponent<Label>()!.PreferredHeightAt(inner));
        float messageHeight = MathF.Ceiling(message.SceneObject.GetComponent<Label>()!.PreferredHeightAt(inner));
        float chrome = Padding + titleHeight + Gap + Gap + ButtonHeight + Padding;
        float maxHeight = MathF.Max(chrome + 40, canvas.Y - 2 * Margin);
        float area = MathF.Min(messageHeight, maxHeight - chrome);
        float height = chrome + area;

        Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Padding), new Vector2(inner, titleHeight));
        Place(scroll, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(Padding + titleHeight + Gap)), new Vector2(inner, area));
        message.SizeDelta = new Vector2(0, messageHeight);
        message.AnchoredPosition = Vector2.Zero;
        Place(ok, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Padding), new Vector2(MathF.Min(ButtonWidth, inner), ButtonHeight));
    }

    public static SceneObject BuildNotice(SceneObject parent, string title, string message)
    {
        var view = new SceneObject("Notice", parent);
        view.AddComponent<RectTransform>();
        Rounded(view.AddComponent<Image>(), "RoundRect", card);
        var t = Area(view, "Title");
        t.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1));
        t.OffsetMin = new Vector2(16, 0);
        t.OffsetMax = new Vector2(-16, -6);
        AddText(t, title, NoticeTitleSize, TextStyle.Bold, ink);
        var m = Area(view, "Message");
        m.SetAnchors(Vector2.Zero, new Vector2(1, 0.5f));
        m.OffsetMin = new Vector2(16, 6);
        m.OffsetMax = new Vector2(-16, 0);
        AddText(m, message, NoticeTextSize, TextStyle.None, inkSoft);
        return view;
    }

    /// <summary>The newest notice at the top of the screen, older ones below it.</summary>
    public static void PlaceNotice(SceneObject notice, Vector2 canvas, int index)
    {
        float width = MathF.Min(NoticeWidth, canvas.X - 2 * Margin);
        Place(notice.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1),
            new Vector2(0, -(Margin + index * (NoticeHeight + 8))), new Vector2(width, NoticeHeight));
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static RectTransform Area(SceneObject parent, string name) =>
        new SceneObject(name, parent).AddComponent<RectTransform>();

    private static void Stretch(RectTransform rect)
    {
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    private static void Rounded(Image image, string sprite, Color color)
    {
        image.Sprite = WindowAlertPresenter.UiSprite(sprite);
        if (image.Sprite != null)
            image.Type = ImageType.Sliced;
        image.Color = color;
    }

    private static Label AddText(RectTransform rect, string value, float size, TextStyle style, Color color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = value;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }
}
