/*
 * Draws single scenes through a DrawList and probes pixels on both sides of the edges they should
 * have. Draw adds a Painter and returns one frame; tests that need several frames call Paint and
 * then window.Frame themselves, changing captured variables in between. AddBox turns a rectangle
 * into the four corners AddQuad takes, with the whole screen as the default clip. The last two
 * tests follow a texture beyond the draw list, to its upload and its release.
 */
using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.Desktop.Tests.Drawing;

/// <summary>Quads of the draw list reach the screen where their corners say, blended, textured and clipped.</summary>
public sealed class QuadDrawingTests : IDisposable
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    private readonly TestWindow window = new(clear: Background);

    public void Dispose() => window.Dispose();

    /// <summary>
    /// Adds one more painter to the scene at each call; its callback stays in use for later frames,
    /// which is why a test can call window.Frame again without repainting.
    /// </summary>
    private Painter Paint(Action<DrawList> paint) => (Painter)new SceneObject("painter").AddComponent(new Painter { Paint = paint });

    private Texture Draw(Action<DrawList> paint)
    {
        Paint(paint);
        return window.Frame();
    }

    /// <summary>
    /// Worked out at each use instead of stored, so it follows the size Screen has when the quad is
    /// added.
    /// </summary>
    private static Rect WholeScreen => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>
    /// Corners go top-left, top-right, bottom-right, bottom-left. With no texture, the source
    /// rectangle stays at its default and the colour alone fills the quad.
    /// </summary>
    private static void AddBox(DrawList list, Rect r, Color color, Rect? clip = null, Texture? texture = null, Rect source = default) =>
        list.AddQuad(texture, source, r.Min, new(r.X + r.Width, r.Y), r.Max, new(r.X, r.Y + r.Height), color, clip ?? WholeScreen);

    [Fact]
    public void AxisAlignedQuad_FillsItsCornersAndNothingElse()
    {
        var frame = Draw(list => AddBox(list, new Rect(20, 30, 100, 50), Color.Red));

        Pixels.AssertColor(frame, 20, 30, Color.Red, what: "first pixel inside");
        // The far edges are exclusive: x runs from 20 to 20 + 100 - 1 = 119 and y from 30 to 79,
        // so 120 and 80 already show the background.
        Pixels.AssertColor(frame, 119, 79, Color.Red, what: "last pixel inside");
        Pixels.AssertColor(frame, 19, 50, Background, what: "left of it");
        Pixels.AssertColor(frame, 70, 29, Background, what: "above it");
        Pixels.AssertColor(frame, 120, 50, Background, what: "right of it");
        Pixels.AssertColor(frame, 70, 80, Background, what: "below it");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    [InlineData(-135f)]
    public void RotatedQuad_CoversItsRotatedBar(float degrees)
    {
        // a 120 x 16 bar centred at (120, 160), turned clockwise on screen
        var centre = new Vector2(120, 160);
        float a = degrees * MathF.PI / 180f;
        // Y grows downwards, so a positive angle turns clockwise. At 90 degrees along is about (0,
        // 1) and across about (-1, 0), which puts Corner(-60, -8) near (128, 100).
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        Vector2 Corner(float u, float v) => centre + along * u + across * v;
        var frame = Draw(list => list.AddQuad(null, default, Corner(-60, -8), Corner(60, -8), Corner(60, 8), Corner(-60, 8), Color.Green, WholeScreen));

        // The samples stay 10 pixels inside the ends, and those below lie 12 pixels beyond the
        // sides and 10 beyond the end, so rounding along slanted edges cannot decide the result.
        foreach (var u in (float[])[-50, -20, 0, 20, 50])
            Pixels.AssertColor(frame, Corner(u, 0).X, Corner(u, 0).Y, Color.Green, what: $"on the bar at {u}");
        Pixels.AssertColor(frame, Corner(0, 20).X, Corner(0, 20).Y, Background, what: "beside the bar");
        Pixels.AssertColor(frame, Corner(0, -20).X, Corner(0, -20).Y, Background, what: "beside the bar, other side");
        Pixels.AssertColor(frame, Corner(70, 0).X, Corner(70, 0).Y, Background, what: "past its end");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void LaterQuad_BlendsOverEarlierByItsAlpha(float alpha)
    {
        var frame = Draw(list =>
        {
            AddBox(list, new Rect(10, 10, 100, 100), Color.Red);
            AddBox(list, new Rect(60, 10, 100, 100), Color.Blue.WithAlpha(alpha));
        });

        Pixels.AssertColor(frame, 30, 50, Color.Red, what: "red alone");
        // The boxes overlap from x 60 to 109. With alpha 0.2 the result there is 0.8 of red plus
        // 0.2 of blue; with alpha 1 it is pure blue.
        Pixels.AssertColor(frame, 80, 50, Color.LerpUnclamped(Color.Red, Color.Blue, alpha), what: "blue over red");
        Pixels.AssertColor(frame, 140, 50, Color.LerpUnclamped(Background, Color.Blue, alpha), what: "blue over the background");
    }

    [Fact]
    public void Clip_KeepsOnlyThePartInsideIt()
    {
        var clip = new Rect(50, 60, 40, 30);
        var frame = Draw(list => AddBox(list, new Rect(0, 0, 200, 200), Color.White, clip));

        Pixels.AssertColor(frame, 50, 60, Color.White, what: "clip's first pixel");
        // Like a quad, the clip excludes its far edges: 50 + 40 - 1 = 89 and 60 + 30 - 1 = 89.
        Pixels.AssertColor(frame, 89, 89, Color.White, what: "clip's last pixel");
        Pixels.AssertColor(frame, 49, 70, Background, what: "left of the clip");
        Pixels.AssertColor(frame, 70, 59, Background, what: "above the clip");
        Pixels.AssertColor(frame, 90, 70, Background, what: "right of the clip");
        Pixels.AssertColor(frame, 70, 90, Background, what: "below the clip");
    }

    [Fact]
    public void ClipsChangeBetweenQuads_EachQuadKeepsItsOwn()
    {
        var frame = Draw(list =>
        {
            AddBox(list, new Rect(0, 0, 240, 100), Color.Red, new Rect(0, 0, 120, 100));
            AddBox(list, new Rect(0, 0, 240, 100), Color.Green, new Rect(120, 50, 120, 50));
        });

        Pixels.AssertColor(frame, 60, 25, Color.Red);
        // Inside both quads but outside both clips. Had one clip served both quads, either this
        // test's red point or its green one would be background.
        Pixels.AssertColor(frame, 180, 25, Background);
        Pixels.AssertColor(frame, 180, 75, Color.Green);
    }

    [Fact]
    public void TexturedQuad_ShowsItsSourceRegion_AndTransparentTexelsShowWhatIsBelow()
    {
        // 2 x 2: red, green / blue, transparent red (which must not tint what is below)
        var texture = new Texture("quads", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 0, 0, 0]);
        var frame = Draw(list =>
        {
            AddBox(list, new Rect(0, 0, 100, 100), Color.White, texture: texture, source: new Rect(0, 0, 2, 2));
            // The source starts at texel (1, 0) and is one texel wide, so the probe near the
            // middle of the box samples close to that texel's centre and picks up no neighbour.
            AddBox(list, new Rect(120, 0, 50, 50), Color.White, texture: texture, source: new Rect(1, 0, 1, 1));
        });

        // near the outer corners, where filtering reads one texel only
        Pixels.AssertColor(frame, 10, 10, Color.Red, what: "top-left texel");
        Pixels.AssertColor(frame, 90, 10, Color.Green, what: "top-right texel");
        Pixels.AssertColor(frame, 10, 90, Color.Blue, what: "bottom-left texel");
        Pixels.AssertColor(frame, 90, 90, Background, what: "transparent texel");
        Pixels.AssertColor(frame, 145, 25, Color.Green, what: "quad of the green texel alone");
    }

    [Fact]
    public void ChangedTexture_IsUploadedAgain_OnlyWhenMarked()
    {
        var pixels = new byte[] { 255, 0, 0, 255 };
        // The texture has to keep this very array for the test to work, as the edits below are
        // made through the local variable.
        var texture = new Texture("one", 1, 1, pixels);
        Paint(list => AddBox(list, new Rect(0, 0, 50, 50), Color.White, texture: texture, source: new Rect(0, 0, 1, 1)));
        Pixels.AssertColor(window.Frame(), 25, 25, Color.Red);

        pixels[0] = 0;
        pixels[2] = 255;
        // The array already says blue, yet the old picture is expected, because a change to the
        // bytes counts once it is marked.
        Pixels.AssertColor(window.Frame(), 25, 25, Color.Red, what: "not marked yet");
        texture.MarkChanged();
        Pixels.AssertColor(window.Frame(), 25, 25, Color.Blue, what: "after MarkChanged");
    }

    [Fact]
    public void TextureNoLongerDrawn_IsReleasedFromTheGpu()
    {
        var textures = window.Host.Renderer.Textures;
        // Lowered so that the five frames below are enough to pass the idle limit.
        textures.IdleFramesBeforeRelease = 3;
        var texture = Texture.Solid("solid", 4, 4, Color.Red);
        bool draw = true;
        Paint(list =>
        {
            if (draw)
                AddBox(list, new Rect(0, 0, 10, 10), Color.White, texture: texture, source: new Rect(0, 0, 4, 4));
        });
        window.Frame();
        Assert.Equal(1, textures.Count);

        draw = false;
        // The first of these frames drops the box and the other four repeat it, so idle time has
        // to go on counting while the picture stays the same.
        for (int i = 0; i < 5; i++)
            window.Frame();
        Assert.Equal(0, textures.Count);
    }
}
