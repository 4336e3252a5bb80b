/*
 * Paints flat colours in a TestWindow and checks ScreenCapture against them, through files decoded
 * again and through textures read inside a frame. A test that wants a picture opens its window,
 * adds a Painter and runs Frame before it looks at a capture, because the painter's callback
 * supplies the quads for that frame. Two tests open no window and fix what a capture does without
 * one or with an unsupported file name. Window and folder are fields so that Dispose clears them
 * after a failed assertion too.
 */
using System.Collections;
using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.Desktop.Tests.Capture;

/// <summary>What the window drew comes back as a texture, a PNG and a JPEG that decode to the same picture.</summary>
public sealed class ScreenCaptureTests : IDisposable
{
    private static readonly Color Left = new(0.9f, 0.2f, 0.1f);
    private static readonly Color Right = new(0.1f, 0.3f, 0.8f);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder name and
    /// cannot read a file left by another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quarn-capture-" + Guid.NewGuid().ToString("N"));
    private TestWindow? window;

    public void Dispose()
    {
        window?.Dispose();
        // The path is a mere name until a capture writes to it, and Directory.Delete throws on a
        // missing folder.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>A 160x120 screen: left half one colour, right half another, a white square in the top-left corner.</summary>
    private TestWindow TwoHalves()
    {
        window = new TestWindow(width: 160, height: 120);
        new SceneObject("painter").AddComponent(new Painter
        {
            Paint = list =>
            {
                var all = new Rect(0, 0, 160, 120);
                list.AddQuad(null, default, new(0, 0), new(80, 0), new(80, 120), new(0, 120), Left, all);
                list.AddQuad(null, default, new(80, 0), new(160, 0), new(160, 120), new(80, 120), Right, all);
                // Added last because later quads paint over earlier ones; put first, the square
                // would vanish under the left half.
                list.AddQuad(null, default, new(0, 0), new(16, 0), new(16, 16), new(0, 16), Color.White, all);
            },
        });
        return window;
    }

    [Fact]
    public void Png_DecodesToExactlyTheFrameDrawn()
    {
        var w = TwoHalves();
        var drawn = w.Frame();
        // Nothing here creates the folder or its "shots" child, so the test passes only if the
        // capture makes missing directories itself.
        var path = Path.Combine(folder, "shots", "frame.png");

        Assert.True(ScreenCapture.CaptureToFile(path));

        var decoded = Texture.Decode("png", File.ReadAllBytes(path));
        Assert.NotNull(decoded);
        Assert.Equal((160, 120), (decoded.Width, decoded.Height));
        // PNG is lossless, so the bytes must match exactly. The colour checks below catch the case
        // where both pictures are equally wrong, such as two blank ones.
        Assert.Equal(drawn.Pixels, decoded.Pixels);
        Pixels.AssertColor(decoded, 8, 8, Color.White, 1, "corner square");
        Pixels.AssertColor(decoded, 40, 100, Left, 1, "left half");
        Pixels.AssertColor(decoded, 120, 60, Right, 1, "right half");
    }

    [Theory]
    [InlineData(95, 6)]
    [InlineData(40, 16)]
    public void Jpeg_DecodesToTheSamePicture_WithinItsLoss(int quality, int tolerance)
    {
        TwoHalves().Frame();
        var path = Path.Combine(folder, "frame.jpg");

        Assert.True(ScreenCapture.CaptureToFile(path, quality));

        var decoded = Texture.Decode("jpeg", File.ReadAllBytes(path));
        Assert.NotNull(decoded);
        Assert.Equal((160, 120), (decoded.Width, decoded.Height));
        // The colour edges at 16 and 80 fall on multiples of 16, so JPEG's 8x8 blocks each hold
        // one flat colour and the loss stays small enough for these tolerances.
        Pixels.AssertColor(decoded, 6, 6, Color.White, tolerance, "corner square");
        Pixels.AssertColor(decoded, 40, 100, Left, tolerance, "left half");
        Pixels.AssertColor(decoded, 120, 60, Right, tolerance, "right half");
    }

    [Fact]
    public void RoutineWaitingForTheEndOfTheFrame_CapturesThatFrame()
    {
        window = new TestWindow(width: 64, height: 64);
        var colour = Color.Red;
        var painter = (Painter)new SceneObject("painter").AddComponent(new Painter
        {
            Paint = list => list.AddQuad(null, default, new(0, 0), new(64, 0), new(64, 64), new(0, 64), colour, new Rect(0, 0, 64, 64)),
        });
        window.Frame();
        Texture? captured = null;

        // The paint callback captures the variable, not its value, so this assignment alone turns
        // the next frame green.
        colour = Color.Green;
        // Started before Frame, the routine waits inside that frame and resumes once it is drawn.
        // A capture taken too early would still read the red frame.
        painter.StartRoutine(CaptureAtEndOfFrame(t => captured = t));
        window.Frame();

        Assert.NotNull(captured);
        Pixels.AssertColor(captured, 32, 32, Color.Green, what: "the frame the routine waited in");
    }

    [Fact]
    public void EveryCapture_ShowsTheFrameJustDrawn_NotAnEarlierOne()
    {
        // a read-back that does not wait for the GPU returns the previous frame now and then; alternate colours catch it
        window = new TestWindow(width: 64, height: 64);
        var colour = Color.Red;
        var painter = (Painter)new SceneObject("painter").AddComponent(new Painter
        {
            Paint = list => list.AddQuad(null, default, new(0, 0), new(64, 0), new(64, 64), new(0, 64), colour, new Rect(0, 0, 64, 64)),
        });
        var wrong = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            colour = i % 2 == 0 ? Color.Green : Color.Red;
            Texture? atEnd = null;
            painter.StartRoutine(CaptureAtEndOfFrame(t => atEnd = t));
            var after = window.Frame();
            bool green = i % 2 == 0;
            // The comparison binds first: (G > 128) != green. On frame 1, which is red, G is low,
            // so false != false adds nothing; a stale green frame would give true and be listed.
            if (Pixels.At(after, 32, 32).G > 128 != green)
                wrong.Add($"frame {i} read after it");
            if (Pixels.At(atEnd!, 32, 32).G > 128 != green)
                wrong.Add($"frame {i} read at its end");
        }
        Assert.Empty(wrong);
    }

    private static IEnumerator CaptureAtEndOfFrame(Action<Texture?> done)
    {
        yield return Wait.EndOfFrame;
        done(ScreenCapture.CaptureTexture());
    }

    [Fact]
    public void WithoutAWindow_NothingIsCapturedAndNoFileIsWritten()
    {
        var path = Path.Combine(folder, "none.png");

        Assert.Null(ScreenCapture.CaptureTexture());
        Assert.False(ScreenCapture.CaptureToFile(path));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// One name has a foreign extension, the other has none. No window is open here, where a .png
    /// name returns false, so the name must be judged before the missing window.
    /// </summary>
    [Theory]
    [InlineData("frame.bmp")]
    [InlineData("frame")]
    public void CaptureToAFileOfAnotherKind_IsRefused(string name) =>
        Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureToFile(Path.Combine(folder, name)));

    [Fact]
    public void TransparentTexture_EncodesItsAlphaInPng()
    {
        TwoHalves();
        // The second pixel is half transparent. Its colour must come back as 40, 50, 60;
        // multiplied by its alpha it would be about 20, 25, 30 and fail.
        var texture = new Texture("half", 2, 1, [10, 20, 30, 255, 40, 50, 60, 128]);

        var decoded = Texture.Decode("png", ScreenCapture.EncodeToPng(texture)!);

        Assert.Equal(texture.Pixels, decoded!.Pixels);
    }
}
