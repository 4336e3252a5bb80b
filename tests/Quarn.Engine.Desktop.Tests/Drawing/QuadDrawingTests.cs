using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Desktop.Tests.Drawing;

/// <summary>Quads of the draw list reach the screen where their corners say, blended, textured and clipped.</summary>
public sealed class QuadDrawingTests : IDisposable
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    private readonly TestWindow window = new(clear: Background);

    public void Dispose() => window.Dispose();

    private Texture Draw(Action<DrawList> paint)
    {
        new SceneObject("painter").AddComponent(new Painter { Paint = paint });
        return window.Frame();
    }

    private static Rect Screen => new(0, 0, Engine.Screen.Width, Engine.Screen.Height);

    [Fact]
    public void AxisAlignedQuad_FillsItsCornersAndNothingElse()
    {
        var frame = Draw(list => list.AddQuad(null, default, new(20, 30), new(120, 30), new(120, 80), new(20, 80), Color.Red, Screen));

        Pixels.AssertColor(frame, 21, 31, Color.Red, what: "inside, near top-left");
        Pixels.AssertColor(frame, 119, 79, Color.Red, what: "inside, near bottom-right");
        Pixels.AssertColor(frame, 19, 50, Background, what: "left of it");
        Pixels.AssertColor(frame, 70, 29, Background, what: "above it");
        Pixels.AssertColor(frame, 120, 50, Background, what: "right of it");
        Pixels.AssertColor(frame, 70, 80, Background, what: "below it");
    }
}
