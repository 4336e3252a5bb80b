/*
 * Compares frames drawn in part with the same scene drawn whole. The painter builds its scene from
 * fields; a test alters a field, calls Frame for the partial result, then calls Host.Redraw and
 * Frame again for a full reference. Nothing may change between the two, or the comparison means
 * nothing. LastDrawnRegion describes the latest drawing, so it has to be read before the reference
 * frame replaces it. The scene is full of translucent and fractional shapes because those show the
 * slightest error at a region's edge.
 */
using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.Desktop.Tests.Drawing;

/// <summary>
/// A frame that changes a few commands draws again only the region they covered, and its pixels are exactly
/// those of the same frame drawn whole.
/// </summary>
public sealed class PartialRedrawTests : IDisposable
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    private readonly TestWindow window = new(width: 300, height: 400, clear: Background);
    private readonly Texture gradient = Gradient();
    private readonly Texture solid = Texture.Solid("solid", 2, 2, new Color(0.9f, 0.4f, 0.1f));
    private string counter = "1,010";
    private Vector2 widget = new(40.3f, 250.6f);
    private Color widgetColor = new(0.2f, 0.8f, 0.4f, 0.7f);
    private float textAngle = 0.3f;
    private bool extra;
    private bool badge = true;

    public PartialRedrawTests()
    {
        new SceneObject("painter").AddComponent(new Painter { Paint = Paint });
    }

    public void Dispose() => window.Dispose();

    private DesktopHost Host => window.Host;

    public enum Change
    {
        CounterText,
        WidgetMoved,
        WidgetRecoloured,
        RotatedTextTurned,
        CommandAdded,
        CommandRemoved,
        TexturePixels,
    }

    [Theory]
    [InlineData(Change.CounterText)]
    [InlineData(Change.WidgetMoved)]
    [InlineData(Change.WidgetRecoloured)]
    [InlineData(Change.RotatedTextTurned)]
    [InlineData(Change.CommandAdded)]
    [InlineData(Change.CommandRemoved)]
    [InlineData(Change.TexturePixels)]
    public void ARegionDrawnAgain_HasThePixelsOfTheWholeFrameDrawnAgain(Change change)
    {
        window.Frame();
        // The second frame repeats the first, so the change applied next is the one difference the
        // host can find.
        window.Frame();
        long drawn = Host.FramesDrawn;

        Apply(change);
        var partial = window.Frame();
        var region = Host.LastDrawnRegion;
        Assert.Equal(drawn + 1, Host.FramesDrawn);
        // Guards against a pass by drawing everything: the region must stay under half of 300 x
        // 400, that is under 60,000 pixels.
        Assert.True(region.Width * region.Height < Screen.Width * Screen.Height / 2,
            $"{change} drew {region} of a {Screen.Width}x{Screen.Height} screen");

        // Forces a full drawing although the scene is unchanged, which gives the reference
        // picture.
        Host.Redraw();
        var whole = window.Frame();
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 0, Screen.Width, Screen.Height), Host.LastDrawnRegion);
        AssertSamePixels(whole, partial, change.ToString());
    }

    [Fact]
    public void SeveralFramesOfRegions_AddUpToTheWholeFrame()
    {
        window.Frame();
        for (int i = 0; i < 12; i++)
        {
            // The first pass gives "1,010" again, the last 1010 + 77 = "1,087". Over the twelve
            // passes the widget drifts by (44.4, -15.6), so each region is drawn on top of what
            // earlier ones left and a small error would remain visible.
            counter = (1010 + i * 7).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            widget += new Vector2(3.7f, -1.3f);
            textAngle += 0.11f;
            window.Frame();
        }
        // Taken before Redraw, since the next frame replaces the picture that the partial drawings
        // built up.
        var partial = Host.ReadFrame()!;
        Host.Redraw();
        AssertSamePixels(window.Frame(), partial, "after twelve partial frames");
    }

    [Fact]
    public void ATickingCounter_DrawsItsOwnRegionOnly()
    {
        window.Frame();
        counter = "1,020";
        window.Frame();
        var region = Host.LastDrawnRegion;

        // the counter's line, and nothing of the widget further down
        Assert.InRange(region.Top, 0, 20);
        // The text is placed at y 36.25, so these ranges leave room for glyphs above and below it
        // while staying far from the widget at y 250.6.
        Assert.InRange(region.Bottom, 35, 80);
        Assert.True(region.Bottom < widget.Y, $"the counter's region {region} reaches the widget at {widget.Y}");
    }

    [Fact]
    public void TurnedOff_EveryChangedFrameIsDrawnWhole()
    {
        // Set before the first frame; the counter change below would otherwise be drawn as a small
        // region, as the test above shows.
        Host.PartialRedraw = false;
        window.Frame();
        counter = "1,020";
        window.Frame();
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 0, Screen.Width, Screen.Height), Host.LastDrawnRegion);
    }

    private void Apply(Change change)
    {
        switch (change)
        {
            case Change.CounterText:
                // Longer than the old text, so the region has to reach past the old glyphs to the
                // end of the new ones.
                counter = "12,345,678";
                break;
            case Change.WidgetMoved:
                // Both the place it leaves and the place it reaches must be drawn again, or a
                // trace of the old widget stays behind.
                widget += new Vector2(7.45f, 3.2f);
                break;
            case Change.WidgetRecoloured:
                widgetColor = new Color(0.9f, 0.1f, 0.5f, 0.45f);
                break;
            case Change.RotatedTextTurned:
                textAngle = -0.45f;
                break;
            case Change.CommandAdded:
                extra = true;
                break;
            case Change.CommandRemoved:
                badge = false;
                break;
            case Change.TexturePixels:
                // Three bytes of each texel are replaced and the fourth, alpha, is kept. No draw
                // command changes, so MarkChanged is what tells the host to redraw where this
                // texture is used.
                for (int i = 0; i < solid.Pixels.Length; i += 4)
                {
                    solid.Pixels[i] = 30;
                    solid.Pixels[i + 1] = 200;
                    solid.Pixels[i + 2] = 240;
                }
                solid.MarkChanged();
                break;
        }
    }

    // overlapping, blended, clipped, turned and sampled between texels: what a partial redraw must get exactly right
    private void Paint(DrawList list)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var font = Fonts.Default!;
        // Larger than the screen on each side, and about 19 pixels to a texel, so filtering yields
        // blends that depend on exact position. Being translucent, it would also come out
        // different if a region were painted again over its old pixels without a clear.
        list.AddQuad(gradient, new Rect(0, 0, 16, 16), new(-3.5f, -2.25f), new(303.75f, -2.25f), new(303.75f, 402.5f), new(-3.5f, 402.5f),
            new Color(1, 1, 1, 0.8f), screen);
        list.AddText(counter, font, 24, new(12.5f, 36.25f), 0, Color.White, TextStyle.Bold, TextStyle.Bold, screen);
        list.AddQuad(solid, new Rect(0, 0, 2, 2), new(200.2f, 20.7f), new(260.9f, 30.1f), new(250.3f, 90.6f), new(190.4f, 80.2f),
            new Color(1, 1, 1, 0.6f), screen);
        list.AddText("turned", font, 18, new(150.5f, 160.25f), textAngle, new Color(1, 0.9f, 0.2f, 0.9f), TextStyle.Italic, TextStyle.Italic, screen);
        // Cuts the widget on two sides: at its starting place the quad spans x 40.3 to 170.6 and y
        // 250.6 to 321.3, while the clip ends at 140.6 and 290.9.
        var clip = new Rect(20.4f, 200.6f, 120.2f, 90.3f);
        list.AddQuad(gradient, new Rect(2.5f, 3.5f, 9, 7), new(widget.X, widget.Y), new(widget.X + 130.3f, widget.Y),
            new(widget.X + 130.3f, widget.Y + 70.7f), new(widget.X, widget.Y + 70.7f), widgetColor, clip);
        list.AddText("clipped label", font, 16, new(widget.X + 4.3f, widget.Y + 30.8f), 0, Color.Black, TextStyle.None, TextStyle.None, clip);
        // This quad and the optional text below come before the final strip, so adding or removing
        // either shifts the strip's place in the list although the strip itself is unchanged.
        if (badge)
            list.AddQuad(null, default, new(230, 300), new(280, 300), new(280, 350), new(230, 350), new Color(0, 0, 0, 0.5f), screen);
        if (extra)
            list.AddText("new", font, 20, new(220.7f, 380.4f), 0, Color.White, TextStyle.None, TextStyle.None, screen);
        list.AddQuad(null, default, new(0, 395), new(300, 395), new(300, 400), new(0, 400), new Color(1, 1, 1, 0.3f), screen);
    }

    /// <summary>
    /// Makes neighbouring texels differ so that a shift in sampling shows. Texel (3, 5) starts at
    /// byte (5 * 16 + 3) * 4 = 332 and holds 48, 80, 96, 152. The largest values, 240 and 248,
    /// still fit a byte.
    /// </summary>
    private static Texture Gradient()
    {
        var pixels = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int i = (y * 16 + x) * 4;
                pixels[i] = (byte)(x * 16);
                pixels[i + 1] = (byte)(y * 16);
                pixels[i + 2] = (byte)((x ^ y) * 16);
                pixels[i + 3] = (byte)(128 + x * 8);
            }
        }
        return new Texture("gradient", 16, 16, pixels);
    }

    /// <summary>
    /// Allows no tolerance and compares alpha too. The size checks come first so that one index
    /// addresses the same pixel in both arrays.
    /// </summary>
    private static void AssertSamePixels(Texture expected, Texture actual, string what)
    {
        Assert.Equal(expected.Width, actual.Width);
        Assert.Equal(expected.Height, actual.Height);
        int differing = 0, first = -1;
        for (int i = 0; i < expected.Pixels.Length; i++)
        {
            if (expected.Pixels[i] == actual.Pixels[i])
                continue;
            if (first < 0)
                first = i;
            differing++;
        }
        if (differing > 0)
        {
            // Four bytes make a pixel: with a width of 300, byte 4812 is pixel 1203, reported as
            // (3, 4).
            int pixel = first / 4;
            Assert.Fail($"{what}: {differing} bytes differ from the whole frame's, the first at ({pixel % expected.Width}, {pixel / expected.Width})");
        }
    }
}
