using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The social network's question in the window: a modal card listing what the app asks for, with the confirm
/// button and Cancel.
/// </summary>
public sealed class WindowConsentDialog : ISocialConsentDialog
{
    /// <summary>Above the game and its popups, below the device alerts.</summary>
    public const int CanvasOrder = 29000;

    private Canvas? canvas;
    private SceneObject? open;
    private Action<bool>? pending;

    /// <summary>The dialog on screen, or null.</summary>
    public SceneObject? Open => open;

    public void Ask(string title, IReadOnlyList<string> lines, string confirmLabel, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        // A second question replaces the first, which counts as cancelled.
        Answer(false);
        if (canvas is not { IsAttached: true })
            canvas = ScreenKit.Canvas("SocialConsent", CanvasOrder);
        var view = ScreenKit.Area(canvas.SceneObject, "Consent", Vector2.Zero, Vector2.One);
        ScreenKit.Paint(view, ScreenKit.Dim);
        var card = ScreenKit.Area(view.SceneObject, "Card", new Vector2(0.07f, 0.25f), new Vector2(0.93f, 0.75f));
        ScreenKit.Paint(card, ScreenKit.Card);
        ScreenKit.Text(card.SceneObject, "Title", title, 22, new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.97f), TextStyle.Bold);
        ScreenKit.Text(card.SceneObject, "Intro", "The game will receive:", 16, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.82f));
        var list = ScreenKit.ScrollList(card.SceneObject, "Items", new Vector2(0.05f, 0.24f), new Vector2(0.95f, 0.71f));
        foreach (string line in lines)
            ScreenKit.Row(list, "• " + line, 16);
        ScreenKit.Button(card.SceneObject, "Cancel", "Cancel", new Vector2(0.05f, 0.04f), new Vector2(0.47f, 0.19f), ScreenKit.Shade, () => Answer(false));
        ScreenKit.Button(card.SceneObject, "Confirm", confirmLabel, new Vector2(0.53f, 0.04f), new Vector2(0.95f, 0.19f), ScreenKit.Accent,
            () => Answer(true));
        open = view.SceneObject;
        pending = answered;
    }

    /// <summary>Answers the open question as the player would; false when none is open.</summary>
    public bool Answer(bool confirmed)
    {
        var answered = pending;
        if (answered == null)
            return false;
        pending = null;
        if (open != null)
            SceneObject.Destroy(open);
        open = null;
        answered(confirmed);
        return true;
    }
}
