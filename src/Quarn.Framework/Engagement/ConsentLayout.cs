using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Engagement;

/// <summary>
/// Keeps the consent pages readable on a small window: where the canvas would draw the pages' body text under
/// <see cref="MIN_TEXT_PIXELS"/> pixels, the pages' area is zoomed back up to that size; there, and wherever a card
/// does not fit the window at the canvas's own scale (a canvas held at its readable minimum), each card is narrowed
/// to the window with a margin and made as tall as its text needs, and the area scrolls vertically instead. On any
/// window whose canvas draws the text at the readable size and holds the cards, they keep the template's size.
/// </summary>
public sealed class ConsentLayout
{
    /// <summary>Smallest on-screen height of the pages' body text, in pixels.</summary>
    public const float MIN_TEXT_PIXELS = 10;

    /// <summary>Font size of the pages' body text in canvas units, as the template draws it.</summary>
    public const float BODY_TEXT_SIZE = 17;

    /// <summary>Canvas units kept free around a card that is narrowed or scrolled.</summary>
    public const float MARGIN = 12;

    private readonly RectTransform pages;
    private readonly List<(RectTransform Page, Vector2 Size, RectTransform? Text, Vector2 TextSize)> design = [];
    private readonly (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size) pagesDesign;
    private bool arranged;

    /// <summary>Records the design sizes of <paramref name="cards"/> and of the area <paramref name="pages"/> that scrolls them.</summary>
    public ConsentLayout(RectTransform pages, IEnumerable<RectTransform?> cards)
    {
        this.pages = pages;
        pagesDesign = (pages.AnchorMin, pages.AnchorMax, pages.Pivot, pages.AnchoredPosition, pages.SizeDelta);
        foreach (var card in cards)
        {
            if (card == null)
                continue;
            var text = card.SceneObject.Find("Text")?.GetComponent<RectTransform>();
            design.Add((card, card.SizeDelta, text, text?.SizeDelta ?? Vector2.Zero));
        }
    }

    /// <summary>The zoom of the pages' area for a canvas of <paramref name="canvasScale"/> pixels a unit: 1 where the
    /// body text is readable as it is, more where it would be drawn smaller.</summary>
    public static float ZoomFor(float canvasScale) =>
        canvasScale > 0 && canvasScale * BODY_TEXT_SIZE < MIN_TEXT_PIXELS ? MIN_TEXT_PIXELS / (BODY_TEXT_SIZE * canvasScale) : 1;

    /// <summary>Lays the pages out for a screen of <paramref name="screen"/> pixels under a canvas of <paramref name="canvasScale"/>.</summary>
    public void Apply(Vector2 screen, float canvasScale)
    {
        float zoom = ZoomFor(canvasScale);
        // the area's room in its own (zoomed) units
        var room = screen / (canvasScale * zoom);
        if (zoom <= 1 && design.TrueForAll(d => d.Size.X + 2 * MARGIN <= room.X && d.Size.Y + 2 * MARGIN <= room.Y))
        {
            Restore();
            return;
        }
        arranged = true;
        float tallest = 0;
        foreach (var (page, size, text, textSize) in design)
        {
            float width = MathF.Min(size.X, room.X - 2 * MARGIN);
            float extra = 0;
            if (text != null && text.SceneObject.GetComponent<Label>() is { } label)
            {
                // a text stretched across its card is as wide as the card less its insets
                float textWidth = text.AnchorMin.X == text.AnchorMax.X ? textSize.X : width + textSize.X;
                extra = MathF.Max(0, MathF.Ceiling(label.PreferredHeightAt(textWidth)) - textSize.Y);
                text.SizeDelta = new Vector2(textSize.X, textSize.Y + extra);
            }
            page.SizeDelta = new Vector2(width, size.Y + extra);
            tallest = MathF.Max(tallest, size.Y + extra);
        }
        pages.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        pages.Pivot = new Vector2(0.5f, 1);
        pages.SizeDelta = new Vector2(room.X, MathF.Max(room.Y, tallest + 2 * MARGIN));
        pages.LocalScale = new Vector3(zoom, zoom, 1);
        // the scrolling keeps its place across a resize; the scroll view clamps it into range
        pages.AnchoredPosition = new Vector2(0, MathF.Max(0, pages.AnchoredPosition.Y));
    }

    /// <summary>Scrolls back to the top of the cards (a page that comes up is read from its title).</summary>
    public void ScrollToTop()
    {
        if (arranged)
            pages.AnchoredPosition = new Vector2(pages.AnchoredPosition.X, 0);
    }

    private void Restore()
    {
        arranged = false;
        foreach (var (page, size, text, textSize) in design)
        {
            page.SizeDelta = size;
            if (text != null)
                text.SizeDelta = textSize;
        }
        pages.SetAnchors(pagesDesign.AnchorMin, pagesDesign.AnchorMax);
        pages.Pivot = pagesDesign.Pivot;
        pages.AnchoredPosition = pagesDesign.Position;
        pages.SizeDelta = pagesDesign.Size;
        pages.LocalScale = Vector3.One;
    }
}
