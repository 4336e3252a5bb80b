/*
 * Counts how often DesktopHost draws and presents, to pin down when a frame may be skipped. The
 * painter reads its box position, tint and text from fields, so a test changes the scene by
 * assigning a field and calling Frame. Tests run one or two frames first, note the counters, make
 * a change and compare the difference. The two counters are separate because a window may need its
 * old picture presented again without a new drawing.
 */
using QuarnEngine.Desktop.Native;
using QuarnEngine.Desktop.Tests.Hosting;
using QuarnEngine.Rendering;

namespace QuarnEngine.Desktop.Tests.Drawing;

/// <summary>A frame that would draw what the last one drew keeps the picture; any visible change draws again.</summary>
public sealed class KeptFrameTests : IDisposable
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    private readonly TestWindow window = new(clear: Background);
    private readonly Texture texture = Texture.Solid("solid", 2, 2, Color.Red);
    private Color boxColor = Color.White;
    private float boxX = 10;
    private string text = "12";

    public KeptFrameTests()
    {
        new SceneObject("painter").AddComponent(new Painter
        {
            Paint = list =>
            {
                // The box covers 40 x 40 pixels from (boxX, 10), and the texture's colour is
                // multiplied by boxColor. The text sits lower down, clear of the points the tests
                // probe.
                list.AddQuad(texture, new Rect(0, 0, 2, 2), new(boxX, 10), new(boxX + 40, 10), new(boxX + 40, 50), new(boxX, 50), boxColor,
                    new Rect(0, 0, Screen.Width, Screen.Height));
                list.AddText(text, Fonts.Default!, 20, new(10, 100), 0, Color.White, TextStyle.None, TextStyle.None, new Rect(0, 0, Screen.Width, Screen.Height));
            },
        });
    }

    public void Dispose() => window.Dispose();

    private DesktopHost Host => window.Host;

    [Fact]
    public void UnchangedFrames_AreNeitherDrawnNorPresented_AndTheFrameStaysReadable()
    {
        Pixels.AssertColor(window.Frame(), 20, 20, Color.Red);
        // Read after the first frame, which has to be drawn, so that the five repeats below must
        // add nothing.
        long drawn = Host.FramesDrawn, presented = Host.FramesPresented;

        Texture last = null!;
        for (int i = 0; i < 5; i++)
            last = window.Frame();

        Assert.Equal(drawn, Host.FramesDrawn);
        Assert.Equal(presented, Host.FramesPresented);
        Pixels.AssertColor(last, 20, 20, Color.Red, what: "the kept picture");
        Pixels.AssertColor(last, 5, 5, Background, what: "beside the box");
    }

    public enum Change
    {
        Moved,
        Recoloured,
        TexturePixels,
        Text,
        Resized,
        Asked,
    }

    [Theory]
    [InlineData(Change.Moved, 60, 20)]
    [InlineData(Change.Recoloured, 20, 20)]
    [InlineData(Change.TexturePixels, 20, 20)]
    [InlineData(Change.Text, 20, 20)]
    [InlineData(Change.Resized, 20, 20)]
    [InlineData(Change.Asked, 20, 20)]
    public void AVisibleChange_DrawsAndPresentsOnce(Change change, int x, int y)
    {
        window.Frame();
        // A second, unchanged frame settles the window, so the counters noted next include nothing
        // left over from opening it.
        window.Frame();
        long drawn = Host.FramesDrawn, presented = Host.FramesPresented;

        var expected = Color.Red;
        switch (change)
        {
            case Change.Moved:
                // The box now spans x 50 to 90 instead of 10 to 50, so the probe at x 60 is red
                // only if the move was drawn.
                boxX = 50;
                break;
            case Change.Recoloured:
                // Red (1, 0, 0) times green (0, 1, 0) is (0, 0, 0), hence black.
                boxColor = new Color(0, 1, 0);
                expected = Color.Black;
                break;
            case Change.TexturePixels:
                texture.Pixels.AsSpan().Clear();
                // After the clear, bytes 2 and 3 of each four-byte texel are set, for the 2 x 2
                // texture at i = 2, 6, 10 and 14. That leaves opaque blue.
                for (int i = 2; i < texture.Pixels.Length; i += 4)
                {
                    texture.Pixels[i] = 255;
                    texture.Pixels[i + 1] = 255;
                }
                // Writing into the pixel array goes unnoticed by itself; without this call the old
                // red picture would be kept.
                texture.MarkChanged();
                expected = Color.Blue;
                break;
            case Change.Text:
                // The probed box stays red here, so the counters are what prove that the text
                // change was noticed.
                text = "1234";
                break;
            case Change.Resized:
                Host.Resize(200, 300);
                break;
            case Change.Asked:
                Host.Redraw();
                break;
        }
        var frame = window.Frame();
        // A second frame with nothing new. It must not draw again, and after a resize it brings
        // the second present counted below.
        window.Frame();

        Assert.Equal(drawn + 1, Host.FramesDrawn);
        // a window of a new size is shown its frame twice: the first present may reach a buffer of the old size
        Assert.Equal(presented + (change == Change.Resized ? 2 : 1), Host.FramesPresented);
        Pixels.AssertColor(frame, x, y, expected);
    }

    [Theory]
    [InlineData(Sdl.WindowEventExposed)]
    [InlineData(Sdl.WindowEventSizeChanged)]
    public void AnExposedWindow_IsShownItsPictureAgain_WithoutRedrawing(byte windowEvent)
    {
        window.Frame();
        window.Frame();
        long drawn = Host.FramesDrawn, presented = Host.FramesPresented;

        SdlEvents.Window(Host, windowEvent);
        window.Frame();
        window.Frame();

        Assert.Equal(drawn, Host.FramesDrawn);
        // Two frames ran after the event but one present is expected: the first shows the kept
        // picture, the second finds nothing to do.
        Assert.Equal(presented + 1, Host.FramesPresented);
    }

    [Fact]
    public void AFocusChange_DrawsTheFrameAgain()
    {
        window.Frame();
        long drawn = Host.FramesDrawn;

        SdlEvents.Window(Host, Sdl.WindowEventFocusLost);
        // A frame runs between the two events so that each has its own drawing to cause; sent back
        // to back, they could share one.
        window.Frame();
        SdlEvents.Window(Host, Sdl.WindowEventFocusGained);
        window.Frame();

        Assert.Equal(drawn + 2, Host.FramesDrawn);
    }
}
