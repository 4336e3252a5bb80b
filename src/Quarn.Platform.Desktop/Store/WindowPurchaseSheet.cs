using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnFramework.Monetization;
using QuarnPlatform.Desktop.Overlay;

namespace QuarnPlatform.Desktop.Store;

/// <summary>
/// The store's purchase sheet in the window: a card rising from the bottom over a dimmed screen with the product's
/// title, description and localized price, a buy and a cancel button. The dimmed layer takes every pointer event
/// while it is open; the back button cancels. Main thread only.
/// </summary>
public sealed class WindowPurchaseSheet : IPurchaseSheet
{
    /// <summary>Sorting order of the sheet's canvas: above the game and the ads, below device alerts.</summary>
    public const int CanvasOrder = 29000;

    private static readonly Color dim = TemplateLook.Dim(150);
    private static readonly Color card = TemplateLook.Card;
    private static readonly Color ink = TemplateLook.Ink;
    private static readonly Color muted = TemplateLook.Muted;
    private static readonly Color buyColour = Color.FromBytes(1, 135, 95);
    private static readonly Color cancelColour = Color.FromBytes(226, 230, 236);

    private SceneObject? view;
    private Action<bool>? answered;

    /// <inheritdoc />
    public bool IsOpen => view != null;

    /// <summary>The open sheet's buy button; null when closed.</summary>
    public Button? BuyButton { get; private set; }

    /// <summary>The open sheet's cancel button; null when closed.</summary>
    public Button? CancelButton { get; private set; }

    /// <inheritdoc />
    public void Show(StoreProduct product, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(product);
        this.answered = answered ?? throw new ArgumentNullException(nameof(answered));
        var root = UiKit.Canvas("PurchaseSheet", CanvasOrder).SceneObject;
        var ground = UiKit.Area(root, "Dim", Vector2.Zero, Vector2.One);
        UiKit.Paint(ground, dim);
        ground.SceneObject.AddComponent<Button>().OnClick.AddListener(() => { });

        var box = UiKit.Area(ground.SceneObject, "Card", new Vector2(0, 0), new Vector2(1, 0.36f));
        UiKit.Paint(box, card);
        AddLabel(box, "Store", "Desktop Store", 15, TextStyle.None, muted, new Vector2(0.06f, 0.84f), new Vector2(0.94f, 0.97f));
        AddLabel(box, "Title", product.Metadata.LocalizedTitle, 24, TextStyle.Bold, ink, new Vector2(0.06f, 0.66f), new Vector2(0.7f, 0.84f));
        AddLabel(box, "Price", product.Metadata.LocalizedPriceString, 24, TextStyle.Bold, ink, new Vector2(0.7f, 0.66f), new Vector2(0.94f, 0.84f));
        AddLabel(box, "Description", product.Metadata.LocalizedDescription, 17, TextStyle.None, muted, new Vector2(0.06f, 0.44f), new Vector2(0.94f, 0.66f));
        CancelButton = AddButton(box, "Cancel", "Cancel", cancelColour, ink, new Vector2(0.06f, 0.1f), new Vector2(0.46f, 0.36f), () => Answer(false));
        BuyButton = AddButton(box, "Buy", "Buy " + product.Metadata.LocalizedPriceString, buyColour, card, new Vector2(0.54f, 0.1f), new Vector2(0.94f, 0.36f), () => Answer(true));
        view = root;
    }

    /// <summary>Closes the open sheet as cancelled, as the back button does; false when none is open.</summary>
    public bool Cancel() => Answer(false);

    private bool Answer(bool buy)
    {
        var done = answered;
        if (view == null || done == null)
            return false;
        SceneObject.Destroy(view);
        view = null;
        answered = null;
        BuyButton = null;
        CancelButton = null;
        done(buy);
        return true;
    }

    private static Label AddLabel(RectTransform box, string name, string value, float size, TextStyle style, Color colour, Vector2 min, Vector2 max) =>
        UiKit.Text(UiKit.Area(box.SceneObject, name, min, max), value, size, colour, Alignment.MiddleLeft, style);

    private static Button AddButton(RectTransform box, string name, string text, Color fill, Color textColour, Vector2 min, Vector2 max, Action click) =>
        UiKit.Button(UiKit.Area(box.SceneObject, name, min, max), text, click, fill, textColour, 19, captionInset: 0);
}
