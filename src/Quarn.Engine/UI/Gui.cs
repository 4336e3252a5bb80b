using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// Immediate-mode drawing for the GUI pass (<see cref="Behaviour.OnGui"/>): each call adds to the GUI section of
/// the draw list, drawn above every canvas, for this frame only. Rectangles are screen pixels, origin top-left,
/// y down. A label whose text did not change since the last frame allocates nothing.
/// </summary>
public static class Gui
{
    private static readonly GuiStyle defaultStyle = new();

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> with <paramref name="style"/>.</summary>
    /// <exception cref="InvalidOperationException">Called outside the GUI pass.</exception>
    public static void Label(Rect rect, string text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var ui = UiSystem.ForCurrentWorld();
        if (!ui.InGui)
            throw new InvalidOperationException($"{nameof(Gui)}.{nameof(Label)} draws only during the GUI pass (OnGui)");
        if (string.IsNullOrEmpty(text) || style.FontSize <= 0 || !float.IsFinite(style.FontSize))
            return;
        var block = ui.NextGuiBlock();
        block.Update(text, style.Font, style.FontSize, style.Style, style.WordWrap ? rect.Width : float.PositiveInfinity);
        var world = new Rect(rect.X, Screen.Height - rect.Y - rect.Height, rect.Width, rect.Height);
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var context = new ElementContext(Matrix3x2.Identity, world, 1, style.Clip ? screen.Intersect(rect) : screen);
        block.Emit(ui.DrawList, context, world, style.Alignment, style.TextColor, TextOverflow.Overflow, 1);
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/>, white, 14 pixels, top-left.</summary>
    public static void Label(Rect rect, string text) => Label(rect, text, defaultStyle);
}
