/*
 * Checks the last step of a frame, from the host's picture to the window itself. ShownWindow reads
 * the window back, and that reading is compared with what Frame returned. Before a frame under
 * test the back buffer is filled with green, so a present that takes more than the changed region
 * leaves green in the window. The same scenarios run for both region ways, chosen with Use before
 * the first frame and skipped where the host refuses one. Painted values live in fields that tests
 * change between frames.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using QuarnEngine.Desktop.Native;
using QuarnEngine.Desktop.Rendering;
using QuarnEngine.Desktop.Tests.Hosting;
using QuarnEngine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuarnEngine.Desktop.Tests.Drawing;

/// <summary>
/// A frame that changed a region reaches the window as that region alone, and the window, read back from the X
/// server, shows exactly the frame: the new pixels inside the region, the last frame's everywhere else. Whatever
/// may have spoilt the window's picture (an expose, a restore, a new size) has the whole frame shown.
/// </summary>
public sealed class RegionPresentTests : IDisposable
{
    private static readonly Color Background = new(0.15f, 0.25f, 0.35f);
    /// <summary>
    /// Field initialisers run in the order written, so the log is already being captured when the
    /// window below opens; placed after it, lines logged at opening would be missed.
    /// </summary>
    private readonly LogCapture presentLines = new("window present:");
    private readonly TestWindow window = new(width: 300, height: 400, clear: Background);
    private readonly Texture stripes = Stripes();
    private string counter = "1,010";
    private Vector2 widget = new(30.5f, 260.25f);

    public RegionPresentTests()
    {
        new SceneObject("painter").AddComponent(new Painter { Paint = Paint });
    }

    public void Dispose()
    {
        window.Dispose();
        presentLines.Dispose();
    }

    private DesktopHost Host => window.Host;

    /// <summary>
    /// Computed from Screen at each use, so after a resize it stands for the new size.
    /// </summary>
    private XnaRectangle WholeWindow => new(0, 0, Screen.Width, Screen.Height);

    public enum Change
    {
        CounterTicked,
        WidgetMoved,
        CounterAndWidgetTogether,
        ManyFramesInARow,
    }

    [Theory]
    [InlineData(Change.CounterTicked, RegionPresent.WindowImage)]
    [InlineData(Change.WidgetMoved, RegionPresent.WindowImage)]
    [InlineData(Change.CounterAndWidgetTogether, RegionPresent.WindowImage)]
    [InlineData(Change.ManyFramesInARow, RegionPresent.WindowImage)]
    [InlineData(Change.CounterTicked, RegionPresent.BackBufferCopy)]
    [InlineData(Change.WidgetMoved, RegionPresent.BackBufferCopy)]
    [InlineData(Change.CounterAndWidgetTogether, RegionPresent.BackBufferCopy)]
    [InlineData(Change.ManyFramesInARow, RegionPresent.BackBufferCopy)]
    internal void AChangedRegion_IsAllThatReachesTheWindow_AndTheWindowShowsTheWholeFrame(Change change, RegionPresent way)
    {
        var shown = ShownWindow.Of(Host);
        // Chosen before the first frame, so that the first pictures and the regions after them go
        // through the same way.
        Use(way);
        window.Frame();
        window.Frame();
        // Kept for the last assertion. Checking it against the frame first makes sure that the
        // window starts out right, so later differences come from the region presents.
        var before = shown.Read();
        AssertSamePixels(Host.ReadFrame()!, before, "the first frames");

        int frames = change == Change.ManyFramesInARow ? 12 : 1;
        for (int i = 0; i < frames; i++)
        {
            // what the back buffer holds outside the region must never be shown
            SpoilBackBuffer();
            // Runs after the back buffer was spoilt and before the frame, so the present meets
            // both a changed scene and a buffer of the wrong colour.
            Apply(change, i);
            var frame = window.Frame();

            var region = Host.LastPresentedRegion;
            Assert.Equal(Host.LastDrawnRegion, region);
            // The region is one rectangle, so when counter and widget change together it spans
            // from the text near y 40 down to about y 305, and must still stay under 60,000
            // pixels.
            Assert.True(region.Width * region.Height < Screen.Width * Screen.Height / 2, $"{change} showed {region} of the {WholeWindow} window");
            // Compares the full window, which covers both faults: new pixels missing inside the
            // region, and old ones damaged outside it.
            AssertSamePixels(frame, shown.Read(), $"{change}, frame {i + 1}");
        }
        // Without this the loop would also pass if neither the frame nor the window ever changed.
        Assert.True(CountDiffering(before, shown.Read()) > 0, $"{change} changed nothing on the window");
    }

    public enum Spoiler
    {
        Exposed,
        MinimisedAndRestored,
        Resized,
    }

    [Theory]
    [InlineData(Spoiler.Exposed, RegionPresent.WindowImage)]
    [InlineData(Spoiler.MinimisedAndRestored, RegionPresent.WindowImage)]
    [InlineData(Spoiler.Resized, RegionPresent.WindowImage)]
    [InlineData(Spoiler.Exposed, RegionPresent.BackBufferCopy)]
    [InlineData(Spoiler.MinimisedAndRestored, RegionPresent.BackBufferCopy)]
    [InlineData(Spoiler.Resized, RegionPresent.BackBufferCopy)]
    internal void AfterTheWindowsPictureWasSpoilt_TheWholeFrameIsShown(Spoiler spoiler, RegionPresent way)
    {
        var shown = ShownWindow.Of(Host);
        Use(way);
        window.Frame();
        window.Frame();
        SpoilBackBuffer();
        switch (spoiler)
        {
            case Spoiler.Exposed:
                // the server clears the window and tells it so, as when a window on top of it goes away
                shown.Spoil(255, 0, 255, expose: true);
                break;
            case Spoiler.MinimisedAndRestored:
                // No expose is sent here, so the restore event alone has to make the host show the
                // whole picture over the magenta.
                shown.Spoil(255, 0, 255, expose: false);
                SdlEvents.Window(Host, Sdl.WindowEventMinimized);
                // A minimised window gets no frame, which the host reports as false; the restore
                // must come before Frame is called again.
                Assert.False(Host.RunOneFrame());
                SdlEvents.Window(Host, Sdl.WindowEventRestored);
                break;
            case Spoiler.Resized:
                // One side grows and the other shrinks, so the old picture fits the new window in
                // neither direction.
                Host.Resize(320, 380);
                break;
        }
        // a change that alone would be shown as its region
        counter = "2,020";
        var frame = window.Frame();

        Assert.Equal(WholeWindow, Host.LastPresentedRegion);
        // a window of a new size may take a frame to show it; with nothing changed after, it must still come
        window.Frame();
        Assert.Equal(WholeWindow, Host.LastPresentedRegion);
        AssertSamePixels(frame, shown.Read(), spoiler.ToString());

        // and the frames after it go back to their regions
        SpoilBackBuffer();
        counter = "2,030";
        frame = window.Frame();
        // Stricter than the half allowed elsewhere, since the counter alone changed: 30,000 pixels
        // at 300 x 400, or 30,400 after the resize to 320 x 380.
        Assert.True(Host.LastPresentedRegion.Width * Host.LastPresentedRegion.Height < Screen.Width * Screen.Height / 4, $"after {spoiler}: {Host.LastPresentedRegion}");
        AssertSamePixels(frame, shown.Read(), $"the frame after {spoiler}");
    }

    [Fact]
    public void TurnedOff_EveryFrameIsShownWhole()
    {
        var shown = ShownWindow.Of(Host);
        // Switches off the present by region and leaves the drawing by region on, so the two
        // recorded regions must differ below.
        Host.PartialPresent = false;
        window.Frame();
        counter = "1,020";
        var frame = window.Frame();

        Assert.NotEqual(WholeWindow, Host.LastDrawnRegion);
        Assert.Equal(WholeWindow, Host.LastPresentedRegion);
        AssertSamePixels(frame, shown.Read(), "shown whole");
    }

    [Fact]
    public void TheStart_SaysOnceHowFramesReachTheWindow()
    {
        window.Frame();
        counter = "1,020";
        window.Frame();

        // Two frames ran, the second with a change, and Single fails on none or on more than one
        // line, so a message repeated for each frame would be caught.
        var line = Assert.Single(presentLines.Texts);
        string expected = Host.RegionWay switch
        {
            RegionPresent.WindowImage => "puts only that region on the X window",
            RegionPresent.BackBufferCopy => "copies only that region to the window",
            _ => "drawn whole",
        };
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Mesa's GLX, also under Xvfb, copies a region through the back buffer
        if (Host.VideoDriver == "x11" && Host.GraphicsDevice.Adapter.Description.StartsWith("llvmpipe", StringComparison.Ordinal))
            Assert.Equal(RegionPresent.BackBufferCopy, Host.RegionWay);
    }

    private void Use(RegionPresent way)
    {
        try
        {
            // The setter throws InvalidOperationException for a way it cannot use here; that skips
            // the test with the host's reason instead of failing it.
            Host.RegionWay = way;
        }
        catch (InvalidOperationException e)
        {
            Assert.Skip(e.Message);
        }
    }

    private void SpoilBackBuffer()
    {
        var device = Host.GraphicsDevice;
        // A null target selects the back buffer. Without this the clear could land in whichever
        // render target was left bound.
        device.SetRenderTarget(null);
        device.Clear(new XnaColor(0, 255, 0));
    }

    private void Apply(Change change, int step)
    {
        // Step 0 gives "1,020", already different from the starting "1,010", and step 11 gives
        // "1,130", so each frame of the long run has a new text.
        if (change is Change.CounterTicked or Change.CounterAndWidgetTogether or Change.ManyFramesInARow)
            counter = (1020 + step * 10).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        // Twelve steps move the widget by (51, -30), in quarter and half pixels, so its blended
        // edges change from frame to frame.
        if (change is Change.WidgetMoved or Change.CounterAndWidgetTogether or Change.ManyFramesInARow)
            widget += new Vector2(4.25f, -2.5f);
    }

    private void Paint(DrawList list)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var font = Fonts.Default!;
        // a picture that differs from row to row and column to column, so that a region shown in the wrong place shows
        list.AddQuad(stripes, new Rect(0, 0, 8, 8), new(0, 0), new(Screen.Width, 0), new(Screen.Width, Screen.Height), new(0, Screen.Height),
            Color.White, screen);
        list.AddText(counter, font, 26, new(14.5f, 40.25f), 0, Color.White, TextStyle.Bold, TextStyle.Bold, screen);
        // Slightly transparent, so the stripes behind it must be drawn again in the same region
        // for the colours to match.
        list.AddQuad(null, default, widget, widget + new Vector2(70, 0), widget + new Vector2(70, 45), widget + new Vector2(0, 45),
            new Color(0.9f, 0.5f, 0.1f, 0.8f), screen);
    }

    /// <summary>
    /// Red grows with the column, green with the row, and blue alternates like a chessboard. Texel
    /// (3, 2) starts at byte (2 * 8 + 3) * 4 = 76 and holds 96, 64, 200, 255; the highest ramp
    /// value is 7 * 32 = 224.
    /// </summary>
    private static Texture Stripes()
    {
        var pixels = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                int i = (y * 8 + x) * 4;
                pixels[i] = (byte)(x * 32);
                pixels[i + 1] = (byte)(y * 32);
                pixels[i + 2] = (byte)(((x + y) & 1) * 200);
                pixels[i + 3] = 255;
            }
        }
        return new Texture("stripes", 8, 8, pixels);
    }

    /// <summary>
    /// Counts pixels, not bytes, and leaves alpha out. Both textures must have the same size,
    /// because the index runs over the first one's length.
    /// </summary>
    private static int CountDiffering(Texture a, Texture b)
    {
        int differing = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            if (a.Pixels[i] != b.Pixels[i] || a.Pixels[i + 1] != b.Pixels[i + 1] || a.Pixels[i + 2] != b.Pixels[i + 2])
                differing++;
        }
        return differing;
    }

    /// <summary>
    /// Compares colour without alpha, since a window shows colour alone, and checks the sizes first
    /// so that one index fits both arrays.
    /// </summary>
    private static void AssertSamePixels(Texture frame, Texture shown, string what)
    {
        Assert.Equal((frame.Width, frame.Height), (shown.Width, shown.Height));
        int differing = 0, first = -1;
        for (int i = 0; i < frame.Pixels.Length; i += 4)
        {
            if (frame.Pixels[i] == shown.Pixels[i] && frame.Pixels[i + 1] == shown.Pixels[i + 1] && frame.Pixels[i + 2] == shown.Pixels[i + 2])
                continue;
            if (first < 0)
                first = i / 4;
            differing++;
        }
        if (differing > 0)
        {
            Assert.Fail($"{what}: the window shows {differing} pixels that are not the frame's, the first at ({first % frame.Width}, {first / frame.Width}): " +
                $"#{shown.Pixels[first * 4]:X2}{shown.Pixels[first * 4 + 1]:X2}{shown.Pixels[first * 4 + 2]:X2} where the frame has " +
                $"#{frame.Pixels[first * 4]:X2}{frame.Pixels[first * 4 + 1]:X2}{frame.Pixels[first * 4 + 2]:X2}");
        }
    }
}
