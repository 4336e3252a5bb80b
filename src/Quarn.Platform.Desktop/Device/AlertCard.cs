using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Overlay;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The look of the device's alerts and notices: the template's white card with rounded corners and dark ink over a
/// dimmed navy ground, and its teal pill button. Sizes are in the units of the alert canvas (see
/// <see cref="AlertLayout"/>): a card as wide as the template's cards, never wider than the screen, and never taller:
/// a message that does not fit scrolls inside the card.
/// </summary>
internal static class AlertCard
{
    /// <summary>
    /// Margin stays free around a card, Padding inside its edge, and Gap between title, message and
    /// button.
    /// </summary>
    public const float CardWidth = 380, NoticeWidth = 420, NoticeHeight = 76, Margin = 16, Padding = 24, Gap = 12;
    public const float ButtonHeight = 56, ButtonWidth = 220;
    public const float TitleSize = 24, MessageSize = 18, ButtonTextSize = 20, NoticeTitleSize = 18, NoticeTextSize = 15;

    private static readonly Color dim = TemplateLook.Dim(140);
    private static readonly Color card = TemplateLook.Card;
    private static readonly Color accent = TemplateLook.Accent;
    private static readonly Color ink = TemplateLook.Ink;
    // a message a shade darker than the screens' muted text, for reading at length
    private static readonly Color inkSoft = Color.FromBytes(90, 107, 125);
    private static readonly Color onAccent = TemplateLook.OnAccent;

    /// <summary>An alert with its card, its message and an OK button that calls <paramref name="ok"/>; <see cref="Fit"/> sizes it.</summary>
    public static SceneObject BuildAlert(SceneObject parent, string title, string message, Action ok)
    {
        var view = UiKit.Area(parent, "Alert", Vector2.Zero, Vector2.One).SceneObject;
        // the dimmed layer is a raycast target, so nothing below it can be touched while the alert is up
        view.AddComponent<Image>().Color = dim;

        var panel = UiKit.Child(view, "Panel");
        Rounded(panel, "RoundRect", card);
        AddText(UiKit.Child(panel.SceneObject, "Title"), title, TitleSize, TextStyle.Bold, ink);

        var scrollArea = UiKit.Child(panel.SceneObject, "Scroll");
        UiKit.Paint(scrollArea, Color.Clear);
        var scroll = UiKit.Scroll(scrollArea, 30);
        // the message is the content itself: Fit gives it the height of its text
        AddText(UiKit.ScrollContent(scroll, "Message"), message, MessageSize, TextStyle.None, inkSoft);

        UiKit.Button(UiKit.Child(panel.SceneObject, "OK"), "OK", ok, accent, onAccent, ButtonTextSize, WindowAlertPresenter.UiSprite("Pill"),
            captionInset: 0);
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

        UiKit.Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        UiKit.Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Padding), new Vector2(inner, titleHeight));
        UiKit.Place(scroll, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(Padding + titleHeight + Gap)), new Vector2(inner, area));
        message.SizeDelta = new Vector2(0, messageHeight);
        message.AnchoredPosition = Vector2.Zero;
        UiKit.Place(ok, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Padding), new Vector2(MathF.Min(ButtonWidth, inner), ButtonHeight));
    }

    public static SceneObject BuildNotice(SceneObject parent, string title, string message)
    {
        var view = UiKit.Child(parent, "Notice");
        Rounded(view, "RoundRect", card);
        var t = UiKit.Area(view.SceneObject, "Title", new Vector2(0, 0.5f), Vector2.One);
        t.OffsetMin = new Vector2(16, 0);
        t.OffsetMax = new Vector2(-16, -6);
        AddText(t, title, NoticeTitleSize, TextStyle.Bold, ink);
        var m = UiKit.Area(view.SceneObject, "Message", Vector2.Zero, new Vector2(1, 0.5f));
        m.OffsetMin = new Vector2(16, 6);
        m.OffsetMax = new Vector2(-16, 0);
        AddText(m, message, NoticeTextSize, TextStyle.None, inkSoft);
        return view.SceneObject;
    }

    /// <summary>The newest notice at the top of the screen, older ones below it.</summary>
    public static void PlaceNotice(SceneObject notice, Vector2 canvas, int index)
    {
        float width = MathF.Min(NoticeWidth, canvas.X - 2 * Margin);
        UiKit.Place(notice.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1),
            new Vector2(0, -(Margin + index * (NoticeHeight + 8))), new Vector2(width, NoticeHeight));
    }

    // the template's rounded sprites where the game ships them, plain rectangles where it does not
    private static void Rounded(RectTransform rect, string sprite, Color color) => UiKit.Paint(rect, color, WindowAlertPresenter.UiSprite(sprite));

    private static Label AddText(RectTransform rect, string value, float size, TextStyle style, Color color) =>
        UiKit.Text(rect, value, size, color, Alignment.MiddleCenter, style);
}
