using System.Numerics;
using BenchmarkDotNet.Attributes;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace QuarnBenchmarks;

/// <summary>
/// One frame of a 1,000-element UI tree in the window host (layout, draw list, drawing into the render target)
/// against raw SpriteBatch drawing of the same quads and texts into the same target. Both end by reading one pixel
/// back after glFinish, so the GPU (Mesa's software rasteriser here) finishes its work inside the measured time;
/// MonoGame's GL read-back copies the whole target, so its cost is measured alone as well.
/// Runs offscreen when there is no display.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const int Panels = 100;
    // the draw list's commands in its order: a quad, or a text when Font is set
    private readonly List<RawQuad> quads = [];
    private readonly List<RawText> texts = [];
    private readonly List<(bool IsText, int Index)> order = [];
    private readonly XnaColor[] pixel = new XnaColor[1];
    private DesktopHost host = null!;
    private SpriteBatch spriteBatch = null!;
    private Texture2D white = null!;

    /// <summary>UI elements in the tree.</summary>
    public static int Elements => Panels * 10;

    [GlobalSetup]
    public void Setup()
    {
        host = new DesktopHost(new DesktopHostOptions { Width = 450, Height = 800, WindowInput = false });
        BuildTree();
        host.RunOneFrame();
        CaptureBaseline();
        spriteBatch = new SpriteBatch(host.GraphicsDevice);
        white = new Texture2D(host.GraphicsDevice, 1, 1);
        white.SetData([XnaColor.White]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        spriteBatch.Dispose();
        white.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw SpriteBatch: the same quads and texts, in the same order")]
    public void RawSpriteBatch()
    {
        var device = host.GraphicsDevice;
        var target = host.FrameTarget!;
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Black);
        spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var (isText, index) in order)
        {
            if (isText)
            {
                var t = texts[index];
                t.Font.DrawText(spriteBatch, t.Text, t.Position, t.Color);
            }
            else
            {
                var q = quads[index];
                spriteBatch.Draw(q.Texture ?? white, q.Position, q.Source, q.Color, q.Rotation, XnaVector2.Zero, q.Scale, SpriteEffects.None, 0);
            }
        }
        spriteBatch.End();
        device.SetRenderTarget(null);
        ReadBack(target);
    }

    [Benchmark(Description = "raw SpriteBatch, all quads then all texts (fewer texture switches, not the z-order)")]
    public void RawSpriteBatchByKind()
    {
        var device = host.GraphicsDevice;
        var target = host.FrameTarget!;
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Black);
        spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var q in quads)
            spriteBatch.Draw(q.Texture ?? white, q.Position, q.Source, q.Color, q.Rotation, XnaVector2.Zero, q.Scale, SpriteEffects.None, 0);
        foreach (var t in texts)
            t.Font.DrawText(spriteBatch, t.Text, t.Position, t.Color);
        spriteBatch.End();
        device.SetRenderTarget(null);
        ReadBack(target);
    }

    [Benchmark(Description = "UI frame: layout, draw list, drawing")]
    public void UiFrame()
    {
        // the tree does not change between frames: without this the host would keep its picture and draw nothing
        host.Redraw();
        host.World.Frame(1f / 60);
        ReadBack(host.FrameTarget!);
    }

    [Benchmark(Description = "the host's drawing of that frame's draw list alone")]
    public void DrawListOnly()
    {
        var device = host.GraphicsDevice;
        var target = host.FrameTarget!;
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Black);
        host.Renderer.Draw(host.Ui.DrawList.Commands, target.Width, target.Height);
        device.SetRenderTarget(null);
        ReadBack(target);
    }

    [Benchmark(Description = "the one-pixel read-back alone (part of all)")]
    public void ReadBackOnly() => ReadBack(host.FrameTarget!);

    /// <summary>Waits for the GPU to finish, then reads one pixel (MonoGame's read alone does not wait with Mesa's EGL).</summary>
    private void ReadBack(RenderTarget2D target)
    {
        QuarnEngine.Desktop.Native.Gl.Finish();
        target.GetData(0, new XnaRectangle(0, 0, 1, 1), pixel, 0, 1);
    }

    private static void BuildTree()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var sprite = RoundedSprite();
        var font = Fonts.Default!;
        for (int p = 0; p < Panels; p++)
        {
            // a 10 x 10 grid of 45 x 80 panels, each with six images (one turned) and three labels
            var panel = Rect(canvas, $"Panel{p}", new Vector2((p % 10 + 0.5f) / 10, 1 - (p / 10 + 0.5f) / 10), new Vector2(43, 78));
            var back = panel.SceneObject.AddComponent<Image>();
            back.Sprite = sprite;
            back.Type = ImageType.Sliced;
            back.Color = new Color(0.2f, 0.25f, 0.3f);
            for (int i = 0; i < 6; i++)
            {
                var image = Rect(panel, $"Image{i}", new Vector2(0.25f + (i % 2) * 0.5f, 0.8f - (i / 2) * 0.2f), new Vector2(16, 12)).SceneObject.AddComponent<Image>();
                image.Color = new Color(i / 6f, 0.5f, 1 - i / 6f, 0.9f);
                if (i == 5)
                    image.RectTransform.LocalRotationZ = 30;
            }
            for (int i = 0; i < 3; i++)
            {
                var label = Rect(panel, $"Label{i}", new Vector2(0.5f, 0.2f - i * 0.06f + 0.06f), new Vector2(42, 10)).SceneObject.AddComponent<Label>();
                label.Font = font;
                label.FontSize = 8;
                label.Text = $"P{p} L{i}";
                label.Alignment = Alignment.MiddleCenter;
            }
        }
    }

    private static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 size)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        return rt;
    }

    private static Sprite RoundedSprite()
    {
        var texture = QuarnEngine.Texture.Solid("panel", 24, 24, Color.White);
        return new Sprite("panel", texture, new Rect(0, 0, 24, 24), new Border(8, 8, 8, 8));
    }

    /// <summary>The same draw list, in its order, turned into SpriteBatch calls once, with the textures the host already uploaded.</summary>
    private void CaptureBaseline()
    {
        var list = host.Ui.DrawList;
        var textures = host.Renderer.Textures;
        var fonts = host.Renderer.Fonts;
        foreach (var c in list.Commands)
        {
            var color = new XnaColor(c.Color.R * c.Color.A, c.Color.G * c.Color.A, c.Color.B * c.Color.A, c.Color.A);
            if (c.Kind == DrawCommandKind.Quad)
            {
                var across = c.TopRight - c.TopLeft;
                var down = c.BottomLeft - c.TopLeft;
                var gpu = c.Texture == null ? null : textures.Get(c.Texture);
                var source = c.Texture == null ? new XnaRectangle(0, 0, 1, 1)
                    : new XnaRectangle((int)c.Source.X, (int)c.Source.Y, Math.Max(1, (int)c.Source.Width), Math.Max(1, (int)c.Source.Height));
                order.Add((false, quads.Count));
                quads.Add(new RawQuad(gpu, new XnaVector2(c.TopLeft.X, c.TopLeft.Y), source, color, MathF.Atan2(across.Y, across.X),
                    new XnaVector2(across.Length() / source.Width, down.Length() / source.Height)));
            }
            else
            {
                float ascent = TextEngine.Current.GetMetrics(c.Font!, c.Size).Ascent;
                order.Add((true, texts.Count));
                texts.Add(new RawText(fonts.Get(c.Font!, c.Size), c.Text!, new XnaVector2(c.Position.X, c.Position.Y - ascent), color));
            }
        }
        if (quads.Count < Elements * 0.7 || texts.Count < Panels * 3)
            throw new InvalidOperationException($"the tree drew {quads.Count} quads and {texts.Count} texts; it should draw its {Elements} elements");
    }

    private readonly record struct RawQuad(Texture2D? Texture, XnaVector2 Position, XnaRectangle Source, XnaColor Color, float Rotation, XnaVector2 Scale);

    private readonly record struct RawText(DynamicSpriteFont Font, string Text, XnaVector2 Position, XnaColor Color);
}
