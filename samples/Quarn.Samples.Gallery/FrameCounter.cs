/*
 * Draws a text in the top right corner on each GUI pass, scaled with the window width like the
 * gallery's canvas, and recomputes it at most twice a second.
 */
using QuarnEngine.UI;

namespace QuarnSamples.Gallery;

/// <summary>An immediate-mode label of the GUI pass in the header's corner: frames drawn and the frame rate.</summary>
internal sealed class FrameCounter : Behaviour
{
    private readonly GuiStyle style = new() { Alignment = Alignment.UpperRight, FontSize = 12, TextColor = Theme.TextDim };
    private string text = "";
    private double since;
    private int frames;

    protected override void OnGui()
    {
        frames++;
        // The rate is an average since the last update: 30 passes in 0.5 seconds read as 60 fps.
        if (Time.RealSinceStartup - since >= 0.5)
        {
            text = $"GUI pass: frame {Time.FrameCount}, {frames / (Time.RealSinceStartup - since):0} fps";
            since = Time.RealSinceStartup;
            frames = 0;
        }
        float scale = Screen.Width / GalleryScene.ReferenceWidth;
        Gui.Label(new Rect(Screen.Width - 230 * scale, 12 * scale, 220 * scale, 20 * scale), text, style);
        style.FontSize = 12 * scale;
    }
}
