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

    private static readonly Color dim = Color.FromBytes(11, 18, 32, 150);
    private static readonly Color card = Color.FromBytes(255, 255, 255);
    private static readonly Color ink = Color.FromBytes(30, 43, 58);
    private static readonly Color muted = Color.FromBytes(96, 110, 128);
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
        var root = OverlayCanvas.Create("PurchaseSheet", CanvasOrder).SceneObject;
        var ground = Area(root, "Dim", Vector2.Zero, Vector2.One);
        ground.SceneObject.AddComponent<Image>().Color = dim;
        ground.SceneObject.AddComponent<Button>().OnClick.AddListener(() => { });

        var box = Area(ground.SceneObject, "Card", new Vector2(0, 0), new Vector2(1, 0.36f));
        box.SceneObject.AddComponent<Image>().Color = card;
        AddLabel(box.SceneObject, "Store", "Desktop Store", 15, TextStyle.None, muted, new Vector2(0.06f, 0.84f), new Vector2(0.94f, 0.97f));
        AddLabel(box.SceneObject, "Title", product.Metadata.LocalizedTitle, 24, TextStyle.Bold, ink, new Vector2(0.06f, 0.66f), new Vector2(0.7f, 0.84f));
        AddLabel(box.SceneObject, "Price", product.Metadata.LocalizedPriceString, 24, TextStyle.Bold, ink, new Vector2(0.7f, 0.66f), new Vector2(0.94f, 0.84f));
        AddLabel(box.SceneObject, "Description", product.Metadata.LocalizedDescription, 17, TextStyle.None, muted, new Vector2(0.06f, 0.44f), new Vector2(0.94f, 0.66f));
        CancelButton = AddButton(box.SceneObject, "Cancel", "Cancel", cancelColour, ink, new Vector2(0.06f, 0.1f), new Vector2(0.46f, 0.36f), () => Answer(false));
        BuyButton = AddButton(box.SceneObject, "Buy", "Buy " + product.Metadata.LocalizedPriceString, buyColour, card, new Vector2(0.54f, 0.1f), new Vector2(0.94f, 0.36f), () => Answer(true));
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

    private static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max) => OverlayCanvas.Area(parent, name, min, max);

    private static Label AddLabel(SceneObject parent, string name, string value, float size, TextStyle style, Color colour, Vector2 min, Vector2 max)
    {
        var label = Area(parent, name, min, max).SceneObject.AddComponent<Label>();
        label.Text = value;
        label.FontSize = size;
        label.Style = style;
        label.Color = colour;
        label.Alignment = Alignment.MiddleLeft;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    private static Button AddButton(SceneObject parent, string name, string text, Color fill, Color textColour, Vector2 min, Vector2 max, Action click)
    {
        var area = Area(parent, name, min, max);
        area.SceneObject.AddComponent<Image>().Color = fill;
        var button = area.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => click());
        var label = AddLabel(area.SceneObject, "Label", text, 19, TextStyle.Bold, textColour, Vector2.Zero, Vector2.One);
        label.Alignment = Alignment.MiddleCenter;
        return button;
    }
}
